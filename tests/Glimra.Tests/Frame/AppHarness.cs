/*
 * Composes the complete app for tests, with a virtual clock and substitutes for the outside
 * services, and exposes those substitutes so that a test can script them or read what they
 * recorded. The constructor builds the host, then the UI on the host's loop, then the platform and
 * the composition over both. It does not start the app: a test calls Composition.Start() and then
 * moves time through Host and input through Driver.
 */
using Glimra.Engine.Application;
using Glimra.Engine.Device;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.Frame;
using Glimra.Fakes;
using Glimra.Tests.Sdk;
using Glimra.Testing;

namespace Glimra.Tests.Frame;

/// <summary>
/// The whole app composed headless on the virtual clock with recording stand-ins of the outside
/// SDKs; the composition brings the SDK and analytics runtimes of its loop.
/// </summary>
public sealed class AppHarness : IDisposable
{
    public AppHarness(string servicesAddress, IPreferences? preferences = null)
    {
        Host = new HeadlessHost();
        Ui = new UISystem(Host.Loop);
        Ui.SetScreenSize(450, 900);
        Preferences = preferences ?? new MemoryPreferences();
        var settings = new AppSettings { SdkToken = "sdk-token-secret", AdSdkKey = "ad-key", RewardedUnitId = "rewarded", InterstitialUnitId = "inter", BannerUnitId = "banner" }
            .WithServices(servicesAddress);
        // The fakes passed here come from property initializers, which run before the constructor
        // body. Startup is one object serving three parameters.
        var platform = new AppPlatform(AdSdk, new OrganicAttributionSdk(), new RecordingAppAnalyticsSdk(), Startup, Startup, Startup, Scheduler, new FixedPush(), new FakeAdvertisingIds(), StoreReview, Gallery, Share, CloudDatabase, CloudFiles);
        Composition = AppComposition.Create(new AppHostContext(Ui, new FakeDeviceInfo(), Events, Preferences, new AlwaysReachable(), AppAudio.CreateMixer(), settings, platform));
        Driver = new UiDriver(Host, Ui);
    }

    public HeadlessHost Host { get; }

    public UISystem Ui { get; }

    public UiDriver Driver { get; }

    /// <summary>
    /// Passing the same preferences to a second harness makes it behave as a later start on the
    /// same device.
    /// </summary>
    public IPreferences Preferences { get; }

    public ApplicationEvents Events { get; } = new();

    /// <summary>
    /// Reports its initialization at once, so that a start does not wait for a test to complete it.
    /// </summary>
    public ScriptedAdSdk AdSdk { get; } = new() { InitializeAtOnce = true };

    public MemoryCloudDatabase CloudDatabase { get; } = new();

    public MemoryCloudFileStore CloudFiles { get; } = new();

    public QuietStartupSdks Startup { get; } = new();

    public RecordingNotificationScheduler Scheduler { get; } = new();

    public RecordingDeviceGallery Gallery { get; } = new();

    public RecordingShareSheet Share { get; } = new();

    public ScriptedStoreReview StoreReview { get; } = new();

    public AppComposition Composition { get; }

    /// <summary>
    /// Runs against the order of construction: the composition uses the UI and the host, and the UI
    /// uses the host's loop.
    /// </summary>
    public void Dispose()
    {
        Composition.Dispose();
        Ui.Dispose();
        Host.Dispose();
    }

    private sealed class AlwaysReachable : INetworkReachability
    {
        public bool IsReachable => true;
    }
}
