using Glimra.Engine.Application;
using Glimra.Engine.Signals;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.Frame.Signals;
using Glimra.Frame;
using Glimra.Navigation;
using Glimra.Fakes;
using Glimra.Tests.Sdk;
using Glimra.Testing;

namespace Glimra.Tests.Faults;

/// <summary>
/// The whole app headless on the virtual clock with recording stand-ins of the outside SDKs, like
/// the frame's harness, but each peer (configuration, collector, geo lookup, status probe) may sit
/// at an address of its own and the reachability flag can be dropped.
/// </summary>
public sealed class FaultyApp : IDisposable
{
    public const string Token = "sdk-token-secret";
    public const string EventsKey = "@CORVEL_SDK/TALLYRUN/ED";

    /// <param name="servicesAddress">Where every peer not pointed elsewhere answers.</param>
    /// <param name="point">Points single peers elsewhere before the rest are filled in.</param>
    public FaultyApp(string servicesAddress, Action<AppSettings>? point = null, IPreferences? preferences = null)
    {
        Host = new HeadlessHost();
        Ui = new UISystem(Host.Loop);
        Ui.SetScreenSize(450, 900);
        Preferences = preferences ?? new MemoryPreferences();
        var settings = new AppSettings { SdkToken = Token, AdSdkKey = "ad-key", RewardedUnitId = "rewarded", InterstitialUnitId = "inter", BannerUnitId = "banner" };
        point?.Invoke(settings);
        settings.WithServices(servicesAddress);
        var startup = new QuietStartupSdks();
        var platform = new AppPlatform(new ScriptedAdSdk { InitializeAtOnce = true }, new OrganicAttributionSdk(), new RecordingAppAnalyticsSdk(),
            startup, startup, startup, new RecordingNotificationScheduler(), new FixedPush(), new FakeAdvertisingIds(), new ScriptedStoreReview(),
            new RecordingDeviceGallery(), new RecordingShareSheet(), new MemoryCloudDatabase(), new MemoryCloudFileStore());
        Composition = AppComposition.Create(new AppHostContext(Ui, new FakeDeviceInfo(), new ApplicationEvents(), Preferences, Reachability,
            AppAudio.CreateMixer(), settings, platform));
        Bus = Composition.Container.Resolve<SignalBus>();
        Bus.Subscribe<AppBootstrappedSignal>(() => Bootstrapped = true);
    }

    public HeadlessHost Host { get; }

    public UISystem Ui { get; }

    public IPreferences Preferences { get; }

    public SwitchableReachability Reachability { get; } = new();

    public AppComposition Composition { get; }

    public SignalBus Bus { get; }

    public bool Bootstrapped { get; private set; }

    public QueueNavigator Modals => Composition.Container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);

    public StackNavigator Screens => Composition.Container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);

    public Glimra.RemoteConfig.IRemoteConfigService RemoteConfig => Composition.Container.Resolve<Glimra.RemoteConfig.IRemoteConfigService>();

    public Quillmoor.Analytics.IAnalyticsService Analytics => Composition.Container.Resolve<Quillmoor.Analytics.IAnalyticsService>();

    /// <summary>The events waiting in the collector's queue, as stored, one a line.</summary>
    public string StoredEvents =>
        string.Join('\n', ((IRecordQueueStore)Preferences).OpenQueue(EventsKey).Read(0, int.MaxValue).Select(r => r.Text));

    /// <summary>Starts the app and runs it until the start-up sequence has ended; returns the virtual time that took.</summary>
    public TimeSpan StartAndBootstrap(TimeSpan limit)
    {
        var started = Host.Clock.GetUtcNow();
        Composition.Start();
        Host.RunUntil(() => Bootstrapped, limit);
        return Host.Clock.GetUtcNow() - started;
    }

    public void Dispose()
    {
        Composition.Dispose();
        Ui.Dispose();
        Host.Dispose();
    }
}
