/*
 * Drives the main screen, the picture screen and the add-photo sheet in a real window, with
 * pictures served over loopback HTTP. Each test calls StartScene, which builds a PictureScene on
 * the host and hands back its main screen, then clicks, types and waits with RunUntil until the
 * window reaches the state it needs. Scene state is read inside session.Invoke, and values that
 * later steps would change are captured on the way and mostly asserted at the end. The loopback
 * server decides whether a picture comes at once, late, broken or not at all.
 */
using Glimra.Ads;
using Glimra.Fakes;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Platform;
using Glimra.Desktop.Tests.Harness;
using Glimra.Desktop.Tests.Platform;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.Signals;
using Glimra.Engine.UI;
using Glimra.Flow;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.UI;
using Quillmoor.Analytics;

namespace Glimra.Desktop.Tests;

/// <summary>
/// The main screen, the picture screen and the add-photo sheet in the real window, over the studio
/// services' pictures, the desktop gallery and share sheet, and the test network's banner.
/// </summary>
[Collection(WindowCollection.Name)]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "xunit ends it through IAsyncLifetime.DisposeAsync, which disposes the folder.")]
public sealed class PictureWindowTests : IAsyncLifetime
{
    private const string kPrompt = "A lighthouse on a stormy coast";
    /// <summary>
    /// Serves twice in the failure test: as the picture wait limit given to the scene, and as the
    /// base of the time bounds asserted at the end. Both must use the same value for the bounds to
    /// mean anything.
    /// </summary>
    private static readonly TimeSpan kPictureWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// xunit makes a new instance of the class for each test case, so this object and the studio
    /// server below are not shared between cases.
    /// </summary>
    private readonly GalleryTestFolder _pictures = new();
    /// <summary>
    /// Assigned in InitializeAsync, which xunit awaits before the test body runs, hence the
    /// null-forgiving initial value.
    /// </summary>
    private StudioPictures _studio = null!;

    public async Task InitializeAsync() => _studio = await StudioPictures.Start();

    /// <summary>
    /// Runs after the test method has returned. Its using declarations have closed the window by
    /// then, so the server and the folder outlive the session that uses them.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _studio.DisposeAsync();
        _pictures.Dispose();
    }

    [SkippableFact]
    public void APromptAndAStyleMakeAPictureThatDownloadsIntoThePictureScreen()
    {
        using var session = StartScene(_studio.Origin, out var app, out var main);

        session.Click(session.Invoke(_ => main.KeyPhraseInput.Field.Node));
        session.Type(kPrompt);
        session.PressKey(Engine.Input.Key.Escape);
        // Picks the second category, whose name "Watercolor" is expected on the picture screen at
        // the end.
        session.Click(session.Invoke(_ => main.CategoryWidget.Items[1].Node.Find("Border")!));
        session.RunFrames(10);
        session.Screenshot("picture-main");
        // Both rectangles and the frame are taken while the main screen is still up, because the
        // click on the generate button replaces it.
        var generate = session.Invoke(h => h.Ui.ScreenRect(main.GenerateButton.RectTransform));
        var banner = session.Invoke(h => h.Ui.ScreenRect(WindowTestSession.FindIn(h, "TestBanner").RectTransform));
        var mainFrame = session.Capture();

        session.Click(session.Invoke(_ => main.GenerateButton.Node));
        // No frames are run in between here, so the picture screen must be current as soon as the
        // click is done, without waiting for the download.
        var screen = session.Invoke(_ => Assert.IsType<PictureScreen>(app.Screens.Current));
        session.RunUntil(_ => screen.LoadedPicture is not null);
        session.RunFrames(10);
        session.Screenshot("picture-screen");
        var pictureFrame = session.Capture();
        var picture = session.Invoke(h => h.Ui.ScreenRect(screen.Node.Find("Picture")!.RectTransform));
        var buttons = session.Invoke(h => h.Ui.ScreenRect(screen.Node.Find("Buttons")!.RectTransform));

        // Screen Y grows downwards, so "above the banner" means that the button's lower edge,
        // YMax, is not past the banner's upper edge, Y. Touching edges pass.
        Assert.True(generate.YMax <= banner.Y, $"the generate button ({generate}) stays above the banner ({banner})");
        Assert.True(buttons.YMax <= banner.Y, $"the picture screen's buttons ({buttons}) stay above the banner ({banner})");
        // The samples lie 40 pixels in from each end at mid height. Comparing channels within each
        // sample checks the direction of the gradient without fixing exact colours.
        var left = mainFrame[(int)generate.X + 40, (int)generate.Center.Y];
        var right = mainFrame[(int)generate.XMax - 40, (int)generate.Center.Y];
        Assert.True(left.B > left.G && right.R > right.B, $"the generate button runs violet to pink: {left} → {right}");
        Assert.Equal((1024, 1024), session.Invoke(_ => (screen.LoadedPicture!.Width, screen.LoadedPicture.Height)));
        var centre = pictureFrame[(int)picture.Center.X, (int)picture.Center.Y];
        // Channels are floats from 0 to 1, and the cast truncates: 0.5 * 255 = 127.5 becomes 127.
        // A red value unlike the panel's shows that something was drawn over the bare panel.
        Assert.NotEqual(Theme.Panel.R8, (byte)(centre.R * 255));
        Assert.Equal("Watercolor", session.Invoke(_ => screen.Node.Find("Style")!.GetComponent<Text>()!.Value));
    }

    [SkippableFact]
    public void APictureThatTakesItsTimeToDownloadShowsTheSpinnerOverBouncingDots()
    {
        using var slow = new Testing.LoopbackServer();
        // Every request gets the picture after four seconds. The 40 frames before sampling and the
        // 12 * 3 = 36 during it must fit into that time, or the picture arrives before the waiting
        // state is read.
        slow.DefaultResponse = new Testing.LoopbackResponse { Body = ImageCodec.EncodePng(GalleryTestFolder.Solid(64, 64, 90)), ContentType = "image/png", Delay = TimeSpan.FromSeconds(4) };
        using var session = StartScene(slow.BaseUrl, out var app, out var main);
        session.Click(session.Invoke(_ => main.KeyPhraseInput.Field.Node));
        session.Type(kPrompt);
        session.PressKey(Engine.Input.Key.Escape);
        session.Click(session.Invoke(_ => main.GenerateButton.Node));
        var screen = session.Invoke(_ => (PictureScreen)app.Screens.Current!);
        session.RunFrames(40);
        var dots = session.Invoke(_ => screen.Node.Find("ImageLoaderAlert")!.Find("LoadingDots")!);
        // A dot at rest gives one distinct height and a dot that flips between two places gives
        // two, so the assertion asks for more than two.
        var heights = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            heights.Add(session.Invoke(_ => dots.Find("Dot0")!.RectTransform.AnchoredPosition.Y));
            session.RunFrames(3);
        }

        session.Screenshot("picture-downloading");
        // Both values are read in one Invoke, so they describe the same moment: the dots visible
        // and no picture yet.
        var waiting = session.Invoke(_ => (dots.ActiveInHierarchy, screen.LoadedPicture));
        session.RunUntil(_ => screen.LoadedPicture is not null, frameLimit: 600);

        Assert.Equal((true, (Texture?)null), waiting);
        Assert.True(heights.Distinct().Count() > 2, $"the dots bounce while the picture downloads: {string.Join(", ", heights)}");
        Assert.False(session.Invoke(_ => dots.ActiveInHierarchy));
    }

    [SkippableFact]
    public void TheShareSheetAndTheAddPhotoSheetWithTheInAppGallery()
    {
        _pictures.AddPicture("beach.png", 200, 64, 64);
        _pictures.AddPicture(Path.Combine("Trips", "forest.png"), 40, 64, 64);
        using var session = StartScene(_studio.Origin, out var app, out var main);
        session.Click(session.Invoke(_ => main.KeyPhraseInput.Field.Node));
        session.Type("Paper boats on a pond");
        session.PressKey(Engine.Input.Key.Escape);
        session.Click(session.Invoke(_ => main.GenerateButton.Node));
        var screen = session.Invoke(_ => (PictureScreen)app.Screens.Current!);
        session.RunUntil(_ => screen.LoadedPicture is not null);

        session.Click(session.Find("ShareButton"));
        // The sheet is a canvas of its own, so its arrival is detected by canvas name and not
        // through the screen navigator.
        session.RunUntil(h => h.Ui.Canvases.Any(c => c.Name == "ShareSheet"), frameLimit: 120);
        session.RunFrames(5);
        session.Screenshot("picture-share-sheet");
        session.Click(session.Find("Cancel"));
        session.Click(session.Find("CloseButton"));
        session.RunFrames(10);
        // This main screen was fetched before the picture screen opened, so the click relies on
        // the same instance being shown again once that screen has closed.
        session.Click(session.Invoke(_ => main.KeyPhraseInput.Node.Find("AddPhotoButton")!));
        session.RunFrames(30);
        session.Screenshot("picture-add-photo");
        session.Click(session.Find(nameof(AddPhotoItem)));
        session.RunFrames(10);
        session.Screenshot("picture-gallery-list");
        session.Click(session.Find("beach.png"));
        // The cast in the predicate holds only while the add-photo sheet is the current stack
        // screen; with another screen current it would throw instead of waiting.
        session.RunUntil(_ => ((AddPhotoBottomScreen)app.Screens.Current!).PhotoWidget.PhotoItems.Count == 1, frameLimit: 120);
        var sheet = session.Invoke(_ => (AddPhotoBottomScreen)app.Screens.Current!);
        session.Click(session.Invoke(_ => sheet.PhotoWidget.PhotoItems[0].Node));
        session.RunFrames(10);
        session.Screenshot("picture-add-photo-picked");
        session.Click(session.Invoke(_ => sheet.Node.Find("CloseButton")!));
        session.RunFrames(30);
        session.Screenshot("picture-main-with-photo");

        // The share was cancelled and its event is still recorded, so the event does not stand for
        // a completed share. Generating the picture adds no event to the list.
        Assert.Equal(["picture_share"], session.Invoke(_ => app.Analytics.Events.Select(e => e.Name).ToList()));
        Assert.Equal((64, 64), session.Invoke(_ => (main.SelectedImage!.Width, main.SelectedImage.Height)));
        Assert.True(session.Invoke(_ => main.KeyPhraseInput.Node.Find("SelectedPhoto")!.ActiveInHierarchy));
    }

    /// <summary>
    /// Each fault becomes a separate test case. Adding one here also means checking that Broken can
    /// build it and that the lower time bound of the test fits it.
    /// </summary>
    public static TheoryData<Testing.LoopbackFault> Breaks() =>
        [Testing.LoopbackFault.Silent, Testing.LoopbackFault.HeadThenSilence, Testing.LoopbackFault.Trickle, Testing.LoopbackFault.DropMidBody];

    [SkippableTheory]
    [MemberData(nameof(Breaks))]
    public void APictureThatNeverArrivesShowsItsFailureByItsTimeOutAndSoDoesARegeneration(Testing.LoopbackFault fault)
    {
        // The replies are queued in the order of the requests: Generate gets the broken one, Retry
        // the solid picture and Regenerate the second broken one. An extra request anywhere would
        // shift them and change what the test checks.
        using var server = new Testing.LoopbackServer();
        // The retried picture takes a moment, so the loader it brings up can be seen.
        server.Enqueue(Broken(fault), Solid(120) with { Delay = TimeSpan.FromSeconds(1) }, Broken(fault));
        // Only the picture limit is replaced; the other limits keep their defaults.
        using var session = StartScene(server.BaseUrl, out var app, out var main, WaitLimits.Default with { Picture = kPictureWait });
        session.Click(session.Invoke(_ => main.KeyPhraseInput.Field.Node));
        session.Type(kPrompt);
        session.PressKey(Engine.Input.Key.Escape);

        // Started before the click, so the measured time includes the whole wait and a stalled
        // picture cannot appear to fail earlier than its limit.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        session.Click(session.Invoke(_ => main.GenerateButton.Node));
        var screen = session.Invoke(_ => (PictureScreen)app.Screens.Current!);
        var failed = session.Invoke(_ => screen.Node.Find("LoadFailed")!);
        session.RunUntil(_ => failed.ActiveInHierarchy, frameLimit: 3000);
        var firstFailure = clock.Elapsed;
        session.RunFrames(5);
        session.Screenshot($"picture-failed-{fault}");
        session.Click(session.Invoke(_ => failed.Find("RetryButton")!));
        // Read straight after the click with no frames run in between, so the retry must swap the
        // failure for the loader at once. The one-second delay of the queued reply keeps the
        // loader from vanishing first.
        var loaderAtOnce = session.Invoke(_ => (screen.Node.Find("ImageLoaderAlert")!.ActiveInHierarchy, failed.ActiveInHierarchy));
        session.RunUntil(_ => screen.LoadedPicture is not null);
        // Kept to show at the end that the failed regeneration leaves this very texture in place.
        var shown = session.Invoke(_ => screen.LoadedPicture);

        clock.Restart();
        session.Click(session.Find("RegenerateButton"));
        // The failed regeneration is recognised by its message anywhere in the window, whereas the
        // first failure was recognised by the LoadFailed node.
        session.RunUntil(h => WindowTestSession.TextsIn(h).Contains(ImageLoader.FailedMessage), frameLimit: 3000);
        var regenerationFailure = clock.Elapsed;
        session.RunFrames(30);
        session.Screenshot($"picture-regenerate-failed-{fault}");

        // A stall fails by the time-out, not before; a body cut off may fail at once.
        var earliest = fault == Testing.LoopbackFault.DropMidBody ? TimeSpan.Zero : kPictureWait;
        // With the two-second limit, a stall must show its failure no earlier than 2 s and no
        // later than Latest(2 s). For DropMidBody the lower bound is zero and the upper bound
        // stays the same.
        var latest = Testing.TimeOutBounds.Latest(kPictureWait);
        Assert.True(firstFailure >= earliest && firstFailure <= latest, $"the first picture's failure showed after {firstFailure}");
        Assert.True(regenerationFailure >= earliest && regenerationFailure <= latest, $"the regeneration's failure showed after {regenerationFailure}");
        Assert.Equal((true, false), loaderAtOnce);
        Assert.Same(shown, session.Invoke(_ => screen.LoadedPicture));
        // The failure must also leave the kept picture usable, so saving it has to be possible
        // again.
        Assert.True(session.Invoke(_ => screen.Node.Find("SaveButton")!.GetComponent<Button>()!.Interactable));
    }

    [SkippableFact]
    public void CancellingARegenerationThatHangsLeavesThePictureScreenAsItWas()
    {
        using var server = new Testing.LoopbackServer();
        // The first request succeeds and gives the screen a picture to return to; the second
        // hangs, so the regeneration is still open when it is cancelled.
        server.Enqueue(Solid(150), Broken(Testing.LoopbackFault.HeadThenSilence));
        using var session = StartScene(server.BaseUrl, out var app, out var main);
        session.Click(session.Invoke(_ => main.KeyPhraseInput.Field.Node));
        session.Type(kPrompt);
        session.PressKey(Engine.Input.Key.Escape);
        session.Click(session.Invoke(_ => main.GenerateButton.Node));
        var screen = session.Invoke(_ => (PictureScreen)app.Screens.Current!);
        session.RunUntil(_ => screen.LoadedPicture is not null);
        // Picture and texture are captured as a pair, and the tuples are compared element by
        // element, so neither may change through the cancelled regeneration.
        var before = session.Invoke(_ => (screen.Picture, screen.LoadedPicture));

        session.Click(session.Find("RegenerateButton"));
        // Waits until the server has seen the second request, so that Cancel interrupts a download
        // already under way and not one yet to be sent.
        session.RunUntil(_ => server.Requests.Count == 2);
        session.RunFrames(10);
        session.Screenshot("picture-regenerate-waiting");
        session.Click(session.Find("CancelButton"));
        session.RunUntil(_ => screen.LoadedPicture is not null, frameLimit: 120);
        session.RunFrames(10);
        session.Screenshot("picture-regenerate-cancelled");

        Assert.Equal(before, session.Invoke(_ => (screen.Picture, screen.LoadedPicture)));
        Assert.Equal((false, false), session.Invoke(_ => (screen.Node.Find("ImageLoaderAlert")!.ActiveInHierarchy, screen.Node.Find("LoadFailed")!.ActiveInHierarchy)));
        // Cancelling must not be reported as a failure, so the message may not appear anywhere in
        // the window.
        Assert.DoesNotContain(ImageLoader.FailedMessage, session.Invoke(WindowTestSession.TextsIn));
    }

    [SkippableFact]
    public void CopyFilePathGivesTheSavedPictureWhichOutlastsTheNextShare()
    {
        using var session = StartScene(_studio.Origin, out var app, out var main);
        session.Click(session.Invoke(_ => main.KeyPhraseInput.Field.Node));
        session.Type("Paper boats on a pond");
        session.PressKey(Engine.Input.Key.Escape);
        session.Click(session.Invoke(_ => main.GenerateButton.Node));
        var screen = session.Invoke(_ => (PictureScreen)app.Screens.Current!);
        session.RunUntil(_ => screen.LoadedPicture is not null);

        var (first, sheetTexts) = ShareAndCopy(session, "picture-share-first");
        // The second share needs another picture, so that its file can be told apart from the
        // first.
        session.Click(session.Find("RegenerateButton"));
        session.RunUntil(_ => screen.LoadedPicture is not null, frameLimit: 600);
        var (second, _) = ShareAndCopy(session, "picture-share-second");
        // If the second share led to a delayed deletion of the first file, these sixty frames
        // would give it time to happen before File.Exists looks.
        session.RunFrames(60);

        // The trailing separator makes this a true folder check: without it, a sibling folder
        // named "Glimra2" would also match the prefix.
        Assert.StartsWith(Path.Combine(_pictures.Path, "Glimra") + Path.DirectorySeparatorChar, first, StringComparison.Ordinal);
        Assert.NotEqual(first, second);
        Assert.True(File.Exists(first), $"{first} is still there after the second share");
        Assert.True(File.Exists(second));
        // The file must decode as an image; its mere existence would not show that the picture was
        // written whole.
        Assert.NotNull(ImageCodec.Decode(File.ReadAllBytes(first)).Texture);
        // The prompt and the file name must occur together in one text of the sheet, not in two
        // separate ones.
        Assert.Contains(sheetTexts, t => t.Contains("Paper boats on a pond", StringComparison.Ordinal) && t.Contains(Path.GetFileName(first), StringComparison.Ordinal));
    }

    /// <summary>Opens the share sheet, takes "Copy file path" and returns what the clipboard then holds, with the texts the sheet showed.</summary>
    private static (string Copied, List<string> Texts) ShareAndCopy(WindowTestSession session, string screenshot)
    {
        session.Click(session.Find("ShareButton"));
        session.RunUntil(h => h.Ui.Canvases.Any(c => c.Name == "ShareSheet"), frameLimit: 120);
        session.RunFrames(5);
        session.Screenshot(screenshot);
        // The texts are collected before the copy is clicked, because the sheet closes on that
        // click.
        var texts = session.Invoke(WindowTestSession.TextsIn);
        session.Click(session.Find("Copy file path"));
        // Waiting for the sheet to go keeps a following call from taking the old canvas for its
        // own new one.
        session.RunUntil(h => h.Ui.Canvases.All(c => c.Name != "ShareSheet"), frameLimit: 120);
        // An empty clipboard yields an empty string, so the caller fails on its path assertion and
        // not on a null.
        return (session.Invoke(h => h.Ui.Clipboard.GetText()) ?? "", texts);
    }

    private static Testing.LoopbackResponse Solid(byte red) =>
        new() { Body = ImageCodec.EncodePng(GalleryTestFolder.Solid(64, 64, red)), ContentType = "image/png" };

    /// <summary>
    /// DropMidBody needs a real body to cut off, so it starts from a complete PNG. The other faults
    /// start from a stalled response and have just their content type set.
    /// </summary>
    private static Testing.LoopbackResponse Broken(Testing.LoopbackFault fault) =>
        fault == Testing.LoopbackFault.DropMidBody
            ? Solid(60) with { Fault = fault }
            : Testing.LoopbackResponse.Stalled(fault) with { ContentType = "image/png" };

    /// <summary>The window with the picture scene over the pictures at <paramref name="origin"/>, once its main screen is up.</summary>
    private WindowTestSession StartScene(string origin, out PictureScene app, out MainScreen main, WaitLimits? waitLimits = null)
    {
        // A lambda cannot capture an out parameter, so the scene goes through this local, as the
        // navigator does through "screens" below. The returned session belongs to the caller, who
        // must dispose it.
        PictureScene? scene = null;
        var session = WindowTestSession.Start(host => scene = new PictureScene(host, origin, _pictures.Path, waitLimits));
        session.RunFrames(30);
        app = scene ?? throw new InvalidOperationException("The scene was not set up.");
        var screens = app.Screens;
        // The cast expects the presenter to have put up the main screen within the thirty frames
        // above.
        main = session.Invoke(_ => (MainScreen)screens.Current!);
        return session;
    }

    /// <summary>The picture screens on the desktop stand-ins, with the main screen put up as the presenter does.</summary>
    private sealed class PictureScene : IDisposable
    {
        private readonly DiContainer _container = new();
        private readonly Node _canvas;

        /// <summary>
        /// Everything is bound or installed before Build, and resolved after it. The order of the
        /// last steps matters too: Screens is set, the categories are bootstrapped, and only then
        /// do the app screens run.
        /// </summary>
        public PictureScene(HostServices host, string servicesOrigin, string picturesFolder, WaitLimits? waitLimits)
        {
            host.Ui.ClearColor = Theme.Background;
            _canvas = host.Ui.CreateCanvas("App").Node;
            var layers = NavigatorLayers.Create(_canvas.RectTransform);
            var bus = SignalBusInstaller.Install(_container);
            // BannerShown fires both banner signals on this bus, so they are declared before it is
            // made. They are marked optional because a test may run with no subscriber to them.
            bus.DeclareSignal<BannerShowSignal>().OptionalSubscriber();
            bus.DeclareSignal<BannerHideSignal>().OptionalSubscriber();
            var gallery = new DesktopGallery(host.Ui, picturesFolder, dialogProgram: null);
            // The same gallery instance is run by the loop in its input phase and bound below as
            // the device gallery. Two instances would leave the one the screens use without its
            // updates.
            host.Loop.AddSystem(LoopPhase.Input, gallery);
            _container.BindInstance<IAdsService>(new BannerShown(new TestAdOverlay(host.Ui, host.Device), bus));
            _container.BindInstance<IAnalyticsService>(Analytics);
            _container.BindInstance<Glimra.RemoteConfig.IRemoteConfigService>(new ShippedRemoteConfig(servicesOrigin));
            _container.BindInstance<IDeviceInfo>(host.Device);
            _container.BindInstance<IDeviceGallery>(gallery);
            _container.BindInstance<IShareSheet>(new DesktopShareSheet(host.Ui, folder => host.Device.OpenUrl(new Uri(folder).AbsoluteUri), (_, _) => { }));
            _container.BindInstance(host.Loop);
            // With no limits given, nothing is bound here, so a test that passes none runs without
            // an override.
            if (waitLimits is not null)
                _container.BindInstance(waitLimits);
            _container.BindInstance(BuiltInCategories.Create(host.Loop));
            _container.Install(new CategoriesInstaller());
            _container.Install(new GalleryServiceInstaller());
            _container.Install(new PictureGeneratorInstaller());
            _container.Install(new AppScreenPresenterInstaller());
            _container.Install(new StackNavigatorInstaller(NavigatorIds.RootScreensNavigator, new StackNavigatorSettings(
                [new MainScreen.Template(MainScreenTutorial.AttachTo), new PictureScreen.Template(), new AddPhotoBottomScreen.Template()]), layers.Screens));
            // The modal queue has no templates, since these tests show no modals, but a navigator
            // is still registered under its id.
            _container.Install(new QueueNavigatorInstaller(NavigatorIds.RootModalsNavigator, new QueueNavigatorSettings([]), layers.Modals));
            _container.Install(new QueueNavigatorInstaller(NavigatorIds.RootAlertsNavigator, new QueueNavigatorSettings(
                [new LoaderAlert.Template(), new InfoAlert.Template()]), layers.Alerts));
            _container.Build();
            Screens = _container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
            _container.Resolve<ICategoriesService>().Bootstrap();
            _container.Resolve<IAppScreenPresenter>().RunAppScreens();
        }

        public StackNavigator Screens { get; }

        public RecordingAnalytics Analytics { get; } = new();

        /// <summary>
        /// The container is disposed while the canvas still stands, so services can let go of their
        /// nodes before these are destroyed.
        /// </summary>
        public void Dispose()
        {
            _container.Dispose();
            _canvas.Destroy();
        }
    }

    /// <summary>The test network's banner, shown from the start and announced like the ads service does, so the screens keep clear of it.</summary>
    private sealed class BannerShown : IAdsService
    {
        private readonly TestAdOverlay _overlay;
        private readonly SignalBus _bus;

        /// <summary>
        /// Shows the banner without firing BannerShowSignal. At start-up the screens can learn of
        /// it from IsBannerActive and GetBannerLayout, not from the signal.
        /// </summary>
        public BannerShown(TestAdOverlay overlay, SignalBus bus)
        {
            _overlay = overlay;
            _bus = bus;
            overlay.ShowBanner();
        }

        /// <summary>
        /// Ads count as enabled although neither an interstitial nor a rewarded ad is available.
        /// Both attempts to show one therefore complete at once with false, and only the banner
        /// takes part in these tests.
        /// </summary>
        public bool IsAdsEnabled => true;

        public bool IsInterstitialAvailable => false;

        public bool IsRewardedAvailable => false;

        /// <summary>
        /// Read from the overlay and not kept in a second flag, so it cannot disagree with what is
        /// on screen.
        /// </summary>
        public bool IsBannerActive => _overlay.BannerVisible;

        public Task PreBootstrap() => Task.CompletedTask;

        public Task Bootstrap() => Task.CompletedTask;

        public Task<bool> TryShowInterstitial() => Task.FromResult(false);

        public Task<bool> TryShowRewarded() => Task.FromResult(false);

        public void ShowDebugMenu()
        {
        }

        public void ShowBanner()
        {
            // The overlay changes before the signal is fired, so a subscriber that reads
            // IsBannerActive in its handler sees the new state. HideBanner keeps the same order.
            _overlay.ShowBanner();
            _bus.Fire(new BannerShowSignal());
        }

        public void HideBanner()
        {
            _overlay.HideBanner();
            _bus.Fire(new BannerHideSignal());
        }

        /// <summary>
        /// Computed on each call from the overlay's current screen size. The visibility of the
        /// banner is not an input, so a caller has to check IsBannerActive separately.
        /// </summary>
        public AdRect GetBannerLayout() => TestAdOverlay.BannerLayout(_overlay.ScreenDp);

        public void SetAdsEnabled(bool state)
        {
        }
    }
}
