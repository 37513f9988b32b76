/*
 * Builds the avatar part of the app for one test: the constructor puts fakes and remote values
 * into the rig's container, builds the rig, then resolves the two services. It starts neither
 * service, so a test can first seed the fakes, then call Bootstrap here and, where it matters, the
 * photo service's own Bootstrap. Tests steer the services through Database, Files and Gallery, and
 * read the outcome from those, the navigators and OrdersPlaced. Disposing the fixture disposes the
 * rig.
 */
using Glimra.Ads;
using Glimra.Avatars;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Signals;
using Glimra.Engine.UI;
using Glimra.Flow;
using Glimra.Navigation;
using Glimra.Notifications;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.RemoteConfig;
using Glimra.Testing;
using Glimra.Tests.Sdk;
using Glimra.Tests.UI;
using Glimra.UI;
using Quillmoor.Analytics;
using Glimra.Fakes;

namespace Glimra.Tests.Avatars;

/// <summary>
/// The avatar services, screens and modals on a headless UI, over an in-memory cloud database and
/// file store, a gallery the test answers, remote values given as texts and recording ads and analytics.
/// </summary>
internal sealed class AvatarFixture : IDisposable
{
    public const string kDeviceId = "device-7d1c";

    public AvatarFixture(IReadOnlyDictionary<string, string>? remoteValues = null, string pushToken = "push-token-0123456789", WaitLimits? waitLimits = null)
    {
        // With null, no limits are bound here; a test that measures time-outs passes its own so
        // that it knows the figure to expect.
        if (waitLimits is not null)
            Container.BindInstance(waitLimits);
        Rig.WithScreens(new ReadyAvatarsScreen.Template())
            .WithModals(new PhotoFeatureModal.Template(), new PhotoFeatureCompletionModal.Template(), new PhotoFeatureDownloadModal.Template());
        Container.DeclareSignal<PhotoFeatureDidSelectPhotosSignal>();
        Container.BindInstance<ICloudDatabase>(Database);
        Container.BindInstance<ICloudFileStore>(Files);
        Container.BindInstance<IRemoteConfigService>(new FixedRemoteConfig(remoteValues ?? new Dictionary<string, string>()));
        Container.BindInstance<IGalleryService>(Gallery);
        Container.BindInstance<INotificationService>(new FixedNotificationService(pushToken));
        Container.Install(new DatabaseServiceInstaller());
        Container.Install(new PhotoFeatureServiceInstaller());
        // Templates, signal and bindings are in place before Build; the resolves and the
        // subscription below come after it.
        Rig.Build();
        DatabaseService = Container.Resolve<IDatabaseService>();
        PhotoFeatureService = Container.Resolve<IPhotoFeatureService>();
        // Subscribed at construction, so the count covers the fixture's whole life and starts at
        // 0.
        Bus.Subscribe<PhotoFeatureDidSelectPhotosSignal>(() => OrdersPlaced++);
    }

    public ScreenRig Rig { get; } = new(new FakeDeviceInfo { DeviceUniqueIdentifier = kDeviceId });

    public HeadlessHost Host => Rig.Host;

    public UiDriver Driver => Rig.Driver;

    private DiContainer Container => Rig.Container;

    public SignalBus Bus => Rig.Bus;

    public MemoryCloudDatabase Database { get; } = new();

    public MemoryCloudFileStore Files { get; } = new();

    public RecordingAdsService Ads => Rig.Ads;

    public RecordingAnalytics Analytics => Rig.Analytics;

    public PickingGallery Gallery { get; } = new();

    public IDatabaseService DatabaseService { get; }

    public IPhotoFeatureService PhotoFeatureService { get; }

    public StackNavigator Screens => Rig.Screens;

    public QueueNavigator Modals => Rig.Modals;

    public QueueNavigator Alerts => Rig.Alerts;

    /// <summary>How many times <see cref="PhotoFeatureDidSelectPhotosSignal"/> was fired.</summary>
    public int OrdersPlaced { get; private set; }

    public IEnumerable<string> EventNames => Analytics.Events.Select(e => e.Name);

    /// <summary>A small photo of one colour; each call makes a new image object.</summary>
    public static Texture Photo(byte shade = 128, int side = 4)
    {
        // Four bytes a pixel: the default side of 4 gives 64 bytes, filled in 16 steps. Shade 40
        // makes each pixel (40, 215, 60, 255), so different shades give different contents.
        var pixels = new byte[side * side * 4];
        for (var i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (shade, (byte)(255 - shade), 60, 255);
        return new Texture(side, side, pixels);
    }

    /// <summary>
    /// Shades climb by 40 so that the photos of one batch differ: two photos get 40 and 80. The
    /// cast wraps, so a seventh would turn 280 into 24.
    /// </summary>
    public static Texture[] Photos(int count) => [.. Enumerable.Range(0, count).Select(i => Photo((byte)(40 * (i + 1))))];

    /// <summary>Starts the database service, as the app-level phase does.</summary>
    public void Bootstrap() => DatabaseService.Bootstrap();

    public void Settle() => Rig.Settle();

    /// <summary>
    /// Settles before returning; a test that has to see the state right after a click calls
    /// Driver.Click instead.
    /// </summary>
    public void Tap(string nameOrText)
    {
        Driver.Click(nameOrText);
        Settle();
    }

    /// <summary>The text of the first visible label under the named node.</summary>
    public string TextOf(string nodeName) => Driver.Find(nodeName).GetComponentInChildren<Text>()!.Value;

    public void Dispose() => Rig.Dispose();
}
