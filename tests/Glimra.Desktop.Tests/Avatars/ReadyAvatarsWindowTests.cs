/*
 * Shows the ready-avatars screen in a real window over a loopback server that first refuses the
 * list, then gives one with a missing picture and a good one. AvatarScene builds the services and
 * navigator when the session starts, and the test pushes the screen, waits for the failure,
 * retries and waits for both tiles to settle. Scene access goes through the session, by Invoke or
 * a RunUntil condition. Texts and accessibility findings are collected at each stage and asserted
 * after the last one.
 */
using System.Text.Json;
using Glimra.Ads;
using Glimra.Avatars;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Platform;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Fakes;
using Glimra.Navigation;
using Glimra.Notifications;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.RemoteConfig;
using Glimra.Testing;
using Glimra.UI;

namespace Glimra.Desktop.Tests.Avatars;

/// <summary>The ready-avatars screen in the real window when its list cannot be read, and when one avatar of it cannot be downloaded.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReadyAvatarsWindowTests
{
    [SkippableFact]
    public void AListThatCannotBeReadIsToldWithTryAgainWhichBringsTheTilesAndAFailedTileOffersItsOwn()
    {
        // Only "/missing.png" gets a 404 from Answer; for other targets it returns null, which
        // leaves them to the queue or to the default PNG.
        using var server = new LoopbackServer
        {
            DefaultResponse = new() { Body = ImageCodec.EncodePng(Avatar()), ContentType = "image/png" },
            Answer = request => request.Target == "/missing.png" ? LoopbackResponse.Empty(404) : null,
        };
        // The order matters: the refusal meets the screen's first read, and the list meets the
        // read made by the retry. Its first address is the one that fails, so tile 0 is the failed
        // tile and tile 1 the good one.
        server.Enqueue(
            LoopbackResponse.Json("""{"error": "Service unavailable"}""", 503),
            LoopbackResponse.Json(JsonSerializer.Serialize(new[] { $"{server.BaseUrl}/missing.png", $"{server.BaseUrl}/2.png" })));
        // Filled in by the start callback, so it is set once Start has returned and the test can
        // reach the navigator through it.
        AvatarScene? scene = null;
        using var session = WindowTestSession.Start(host => scene = new AvatarScene(host, server.BaseUrl));
        session.RunFrames(5);
        var screen = session.Invoke(_ => scene!.Screens.Push<ReadyAvatarsScreen>());

        var failed = session.Invoke(_ => screen.Node.Find("LoadFailed")!);
        session.RunUntil(_ => failed.ActiveInHierarchy, frameLimit: 1200);
        // Lets the panel stand for forty frames before the screenshot, texts and audit are taken,
        // so they do not catch the frame in which it first appeared.
        session.RunFrames(40);
        session.Screenshot("ready-avatars-failed");
        var told = session.Invoke(WindowTestSession.TextsIn);
        // The audit must run before the retry click, since it inspects the screen as it stands and
        // the click replaces the failure panel.
        var audit = session.Invoke(h => AccessibilityAudit.Findings(h.Ui, screen.Node));
        session.Click(session.Invoke(_ => failed.Find("RetryButton")!));
        // Waits for both outcomes, the good picture and the failed tile's own panel, because the
        // two downloads may end in either order. The count is checked first, so the indexing
        // cannot run past the list.
        session.RunUntil(_ => Tiles(screen).Count == 2 && Tiles(screen)[1].DownloadedPhoto is not null && Tiles(screen)[0].Node.Find("LoadFailed")!.ActiveInHierarchy, frameLimit: 1200);
        session.RunFrames(10);
        session.Screenshot("ready-avatars-tile-failed");
        var tileAudit = session.Invoke(h => AccessibilityAudit.Findings(h.Ui, screen.Node));

        Assert.Contains(ReadyAvatarsScreen.FailedMessage, told);
        Assert.Contains("Try again", told);
        Assert.Empty(audit);
        Assert.Empty(tileAudit);
        // One failed picture must stay a matter of its tile and not bring back the failure panel
        // of the whole list.
        Assert.False(session.Invoke(_ => failed.ActiveInHierarchy));
        Assert.Null(session.Invoke(_ => Tiles(screen)[0].DownloadedPhoto));
    }

    /// <summary>
    /// Collected afresh on each call, because the tiles do not exist until the list has been read.
    /// </summary>
    private static List<AvatarItem> Tiles(ReadyAvatarsScreen screen) => [.. screen.Node.GetComponentsInChildren<AvatarItem>()];

    /// <summary>A soft violet-to-pink square, like a portrait's backdrop.</summary>
    private static Texture Avatar()
    {
        const int side = 64;
        var pixels = new byte[side * side * 4];
        // Red grows by 2 with each column and restarts on each row: 120 at the left edge, 120 + 63
        // * 2 = 246 at the right, which still fits a byte. Green, blue and alpha stay fixed.
        for (var i = 0; i < side * side; i++)
            (pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2], pixels[(i * 4) + 3]) = ((byte)(120 + (i % side * 2)), 80, 200, 255);
        return new Texture(side, side, pixels);
    }

    /// <summary>The avatar services over the real database client at the given peer, and the ready-avatars screen.</summary>
    private sealed class AvatarScene : IDisposable
    {
        private readonly DiContainer _container = new();
        /// <summary>
        /// The root of all the scene's UI, kept so that Dispose can remove it from the host's UI.
        /// </summary>
        private readonly Node _canvas;

        /// <summary>
        /// Instances are bound first, then the installers run, then the container is built; only
        /// after that are services resolved. The navigator needs the canvas layers, so these are
        /// made before its installer.
        /// </summary>
        public AvatarScene(HostServices host, string databaseOrigin)
        {
            host.Ui.ClearColor = Theme.Background;
            _canvas = host.Ui.CreateCanvas("App").Node;
            var layers = NavigatorLayers.Create(_canvas.RectTransform);
            _container.BindInstance(host.Loop);
            _container.BindInstance<IDeviceInfo>(host.Device);
            _container.BindInstance<IAdsService>(new RecordingAdsService { IsAdsEnabled = false });
            // A list read that gets no answer would fail after 5 seconds; the refusal in this test
            // comes without that wait.
            _container.BindInstance<ICloudDatabase>(new RealtimeDatabaseClient(databaseOrigin + "/rtdb", timeout: TimeSpan.FromSeconds(5)));
            _container.BindInstance<ICloudFileStore>(new MemoryCloudFileStore());
            _container.BindInstance<IRemoteConfigService>(new FixedRemoteConfig(new Dictionary<string, string>()));
            _container.BindInstance<IGalleryService>(new PickingGallery());
            _container.BindInstance<INotificationService>(new FixedNotificationService("push-token"));
            _container.Install(new DatabaseServiceInstaller());
            _container.Install(new PhotoFeatureServiceInstaller());
            _container.Install(new StackNavigatorInstaller(NavigatorIds.RootScreensNavigator, new StackNavigatorSettings([new ReadyAvatarsScreen.Template()]), layers.Screens));
            _container.Build();
            // The database service is started before the navigator is handed out, so a pushed
            // screen finds it running.
            _container.Resolve<IDatabaseService>().Bootstrap();
            Screens = _container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
        }

        public StackNavigator Screens { get; }

        /// <summary>
        /// The services go first, while the nodes they may refer to still exist, and the canvas
        /// after them.
        /// </summary>
        public void Dispose()
        {
            _container.Dispose();
            _canvas.Destroy();
        }
    }
}
