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

    public AvatarFixture(IReadOnlyDictionary<string, string>? remoteValues = null, string pushToken = "push-token-0123456789")
    {
        Ui = new UISystem(Host.Loop);
        Ui.SetScreenSize(450, 900);
        Driver = new UiDriver(Host, Ui);
        var layers = NavigatorLayers.Create(Ui.CreateCanvas("UI").RectTransform);
        Bus = SignalBusInstaller.Install(Container);
        Container.DeclareSignal<PhotoFeatureDidSelectPhotosSignal>();
        Container.BindInstance(Host.Loop);
        Container.BindInstance<IDeviceInfo>(new FakeDeviceInfo { DeviceUniqueIdentifier = kDeviceId });
        Container.BindInstance<ICloudDatabase>(Database);
        Container.BindInstance<ICloudFileStore>(Files);
        Container.BindInstance<IAdsService>(Ads);
        Container.BindInstance<IAnalyticsService>(Analytics);
        Container.BindInstance<IRemoteConfigService>(new FixedRemoteConfig(remoteValues ?? new Dictionary<string, string>()));
        Container.BindInstance<IGalleryService>(Gallery);
        Container.BindInstance<INotificationService>(new FixedNotificationService(pushToken));
        Container.Install(new DatabaseServiceInstaller());
        Container.Install(new PhotoFeatureServiceInstaller());
        Container.Install(new StackNavigatorInstaller(NavigatorIds.RootScreensNavigator, new StackNavigatorSettings([new ReadyAvatarsScreen.Template()]), layers.Screens));
        Container.Install(new QueueNavigatorInstaller(NavigatorIds.RootModalsNavigator, new QueueNavigatorSettings(
            [new PhotoFeatureModal.Template(), new PhotoFeatureCompletionModal.Template(), new PhotoFeatureDownloadModal.Template()]), layers.Modals));
        Container.Install(new QueueNavigatorInstaller(NavigatorIds.RootAlertsNavigator, new QueueNavigatorSettings(
            [new LoaderAlert.Template(), new InfoAlert.Template()]), layers.Alerts));
        Container.Build();
        DatabaseService = Container.Resolve<IDatabaseService>();
        PhotoFeatureService = Container.Resolve<IPhotoFeatureService>();
        Screens = Container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
        Modals = Container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
        Alerts = Container.Resolve<QueueNavigator>(NavigatorIds.RootAlertsNavigator);
        Bus.Subscribe<PhotoFeatureDidSelectPhotosSignal>(() => OrdersPlaced++);
    }

    public HeadlessHost Host { get; } = new();

    private UISystem Ui { get; }

    public UiDriver Driver { get; }

    private DiContainer Container { get; } = new();

    public SignalBus Bus { get; }

    public MemoryCloudDatabase Database { get; } = new();

    public MemoryCloudFileStore Files { get; } = new();

    public RecordingAdsService Ads { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public PickingGallery Gallery { get; } = new();

    public IDatabaseService DatabaseService { get; }

    public IPhotoFeatureService PhotoFeatureService { get; }

    public StackNavigator Screens { get; }

    public QueueNavigator Modals { get; }

    public QueueNavigator Alerts { get; }

    /// <summary>How many times <see cref="PhotoFeatureDidSelectPhotosSignal"/> was fired.</summary>
    public int OrdersPlaced { get; private set; }

    public IEnumerable<string> EventNames => Analytics.Events.Select(e => e.Name);

    /// <summary>A small photo of one colour; each call makes a new image object.</summary>
    public static Texture Photo(byte shade = 128, int side = 4)
    {
        var pixels = new byte[side * side * 4];
        for (var i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (shade, (byte)(255 - shade), 60, 255);
        return new Texture(side, side, pixels);
    }

    public static Texture[] Photos(int count) => [.. Enumerable.Range(0, count).Select(i => Photo((byte)(40 * (i + 1))))];

    /// <summary>Starts the database service, as the app-level phase does.</summary>
    public void Bootstrap() => DatabaseService.Bootstrap();

    public void Settle() => Host.Advance(TimeSpan.FromSeconds(0.6));

    public void Tap(string nameOrText)
    {
        Driver.Click(nameOrText);
        Settle();
    }

    /// <summary>The text of the first visible label under the named node.</summary>
    public string TextOf(string nodeName) => Driver.Find(nodeName).GetComponentInChildren<Text>()!.Value;

    public void Dispose()
    {
        Container.Dispose();
        Ui.Dispose();
        Host.Dispose();
    }
}
