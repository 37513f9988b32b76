/*
 * Assembles the avatar services, their cloud clients and a screen navigator in one container,
 * driven by a headless host. The constructor creates the UI, device identity and sign-in, binds
 * them with plain substitutes for notifications, gallery, remote config and ads, then builds the
 * container and resolves what the tests use. Construction starts no service: a test calls Start,
 * or Bootstrap on the one service it needs. Tasks from the services are then completed by running
 * Host.
 */
using CorvelSdk;
using Glimra.Ads;
using Glimra.Avatars;
using Glimra.Desktop.Platform;
using Glimra.Desktop.Tests.Platform;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.Notifications;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.RemoteConfig;
using Glimra.Testing;
using Glimra.UI;
using Glimra.Fakes;

namespace Glimra.Desktop.Tests.Avatars;

/// <summary>
/// One install of the avatar feature on the real cloud clients against the studio services: its
/// own data folder (so its own installation id), the two services and the ready-avatars screen on
/// a headless UI. The other collaborators answer plainly.
/// </summary>
internal sealed class StudioAvatarRig : IDisposable
{
    private readonly DiContainer _container = new();

    /// <param name="databaseUrl">Another database than the studio's, for a test that records what is sent.</param>
    public StudioAvatarRig(StudioFixture studio, string dataDirectory, string pushToken, string? databaseUrl = null)
    {
        // Host comes from a property initializer, which runs before the constructor body, so its
        // loop is ready here.
        Ui = new UISystem(Host.Loop);
        Ui.SetScreenSize(450, 900);
        var layers = NavigatorLayers.Create(Ui.CreateCanvas("UI").RectTransform);
        // The identity is tied to the data folder, so a second rig on the same folder is the same
        // installation.
        Device = new DeviceInfo(new DataDirectory(dataDirectory));
        _container.BindInstance(Host.Loop);
        _container.BindInstance<IDeviceInfo>(Device);
        // Signed in once per install: the refresh token lives in the install's data folder.
        SignIn = new CloudSignIn(Host.Loop, studio.AuthUrl, StudioFixture.ApiKey, dataDirectory);
        // Both cloud clients share one sign-in, so their requests carry the same user. A given
        // databaseUrl redirects only the database; files still go to the studio's bucket.
        _container.BindInstance<ICloudDatabase>(new RealtimeDatabaseClient(databaseUrl ?? studio.DatabaseUrl, SignIn));
        _container.BindInstance<ICloudFileStore>(new CloudStorageClient(studio.BucketUrl, SignIn));
        // The token a test passes in is the one the services receive, which lets it tell one start
        // from another.
        _container.BindInstance<INotificationService>(new Notifications(pushToken));
        _container.BindInstance<IGalleryService>(new GalleryService(new NoGallery()));
        _container.BindInstance<IRemoteConfigService>(new Defaults());
        _container.BindInstance<IAdsService>(new RecordingAdsService { IsAdsEnabled = false });
        _container.Install(new DatabaseServiceInstaller());
        _container.Install(new PhotoFeatureServiceInstaller());
        _container.Install(new StackNavigatorInstaller(NavigatorIds.RootScreensNavigator, new StackNavigatorSettings([new ReadyAvatarsScreen.Template()]), layers.Screens));
        // Bindings and installers must be complete before this call, and the services are resolved
        // only after it.
        _container.Build();
        Database = _container.Resolve<IDatabaseService>();
        PhotoFeature = _container.Resolve<IPhotoFeatureService>();
        Screens = _container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
    }

    /// <summary>
    /// Each rig has its own host, so two rigs in one test do not share a loop.
    /// </summary>
    public HeadlessHost Host { get; } = new();

    public UISystem Ui { get; }

    public DeviceInfo Device { get; }

    /// <summary>
    /// The key of this install's record under "users" and of its folder under "avatars".
    /// </summary>
    public string InstallationId => Device.DeviceUniqueIdentifier;

    public CloudSignIn SignIn { get; }

    public IDatabaseService Database { get; }

    public IPhotoFeatureService PhotoFeature { get; }

    public StackNavigator Screens { get; }

    /// <summary>The start as the app-level phase runs it; returns once the push token is in the record.</summary>
    public void Start(Func<bool> written)
    {
        // The database service starts before the photo feature that works through it.
        Database.Bootstrap();
        PhotoFeature.Bootstrap();
        // Pumps the host until the caller's condition holds, with 30 seconds as the limit.
        Host.RunUntil(written, TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// Torn down in the reverse of the build order: the services, then the UI they draw on, then
    /// the host whose loop carries both.
    /// </summary>
    public void Dispose()
    {
        _container.Dispose();
        Ui.Dispose();
        Host.Dispose();
    }

    private sealed class Notifications(string token) : INotificationService
    {
        public void Bootstrap()
        {
        }

        public void CreateNotification(string title, string body, DateTimeOffset deliveryTime)
        {
        }

        /// <summary>
        /// Already completed, so the token is available without running a frame.
        /// </summary>
        public Task<string> GetFcMToken() => Task.FromResult(token);

        public void CancelAllNotifications()
        {
        }
    }

    /// <summary>
    /// Knows no parameter: any key gives a new, unset variant, so callers work from whatever they
    /// do without a configured value.
    /// </summary>
    private sealed class Defaults : IRemoteConfigService
    {
        public Task Bootstrap() => Task.CompletedTask;

        public ParameterVariant GetValue(string key) => new();
    }

    /// <summary>
    /// Refuses access and never invokes the callbacks, so code waiting for a picked image must go
    /// by the returned permission. The tests hand their photos to the services directly and do not
    /// need it.
    /// </summary>
    private sealed class NoGallery : IDeviceGallery
    {
        public GalleryPermission GetImageFromGallery(Action<string?> callback, string title, string mimeType) => GalleryPermission.Denied;

        public GalleryPermission GetImagesFromGallery(Action<IReadOnlyList<string>?> callback, string title, string mimeType, int wanted = 0,
            IReadOnlyCollection<string>? chosen = null) => GalleryPermission.Denied;

        public Task<Texture?> LoadImageAtPath(string path, int maxSize, bool readable, bool mipMaps) => Task.FromResult<Texture?>(null);

        public GalleryPermission CheckPermission(GalleryPermissionType type) => GalleryPermission.Denied;

        public GalleryPermission RequestPermission(GalleryPermissionType type) => GalleryPermission.Denied;

        public string? SaveImageToGallery(Texture image, string album, string fileName) => null;
    }
}
