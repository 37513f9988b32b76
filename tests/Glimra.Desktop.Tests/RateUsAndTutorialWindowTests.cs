using CorvelSdk;
using Glimra.Ads;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Platform;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Input;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.Signals;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.Flow;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.RemoteConfig;
using Glimra.UI;
using Quillmoor.Analytics;
using Glimra.Fakes;

namespace Glimra.Desktop.Tests;

/// <summary>
/// The main screen in the real window on a first run: the tutorial step by step, then the rate-us
/// modal that the first picture brings.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RateUsAndTutorialWindowTests
{
    /// <summary>
    /// Frames to let a screen's or modal's transition play out before a screenshot or a click on
    /// what it shows.
    /// </summary>
    private const int kTransitionFrames = 45;

    [SkippableFact]
    public void AFirstRunIsGuidedThroughTheMainScreenAndAskedForARatingAfterItsPicture()
    {
        MainScreenScene? scene = null;
        using var session = WindowTestSession.Start(host => scene = new MainScreenScene(host));
        var app = scene ?? throw new InvalidOperationException("The scene was not set up.");
        // The style tiles may come some frames after the screen is pushed, and a later step
        // indexes into them.
        session.RunUntil(_ => app.Main.CategoryWidget.Items.Count > 0);
        session.RunFrames(kTransitionFrames);
        session.Screenshot("tutorial-1-prompt");
        // The popover and the opacity are read in one call, so both belong to the same moment.
        var promptStep = session.Invoke(_ => (app.Popover, Alpha(app.Main.CategoryWidget)));

        session.Click(session.Invoke(_ => app.Main.KeyPhraseInput.Field.Node));
        session.Type("A red fox in fresh snow");
        session.PressKey(Key.Enter);
        session.RunFrames(150);
        session.Screenshot("tutorial-2-style");
        var styleStep = session.Invoke(_ => (app.Popover, Alpha(app.Main.CategoryWidget)));

        session.Click(session.Invoke(_ => app.Main.CategoryWidget.Items[1].Node.Find("Border")!));
        session.RunFrames(80);
        session.Screenshot("tutorial-3-generate");
        var generateStep = session.Invoke(_ => (app.Popover, Alpha(app.Main.GenerateButton)));

        session.Click(session.Invoke(_ => app.Main.GenerateButton.Node));
        // The modal comes only once the generation is done, so this waits for a condition and not
        // for a fixed number of frames.
        session.RunUntil(_ => app.Modals.Current is RateUsModal);
        session.RunFrames(kTransitionFrames);
        session.Screenshot("rate-us");
        var star3 = session.Find("Star3");
        session.SystemClick(star3);
        session.RunFrames(10);
        session.Screenshot("rate-us-three-stars");
        // The frame and both star centres are taken before the rate button is clicked, because the
        // modal and its stars go away after that.
        var frame = session.Capture();
        var lit = session.CenterOf(star3);
        var unlit = session.CenterOf(session.Find("Star4"));
        session.Click(session.Find("RateButton"));
        session.RunUntil(_ => app.Modals.QueueSize == 0);
        session.RunFrames(kTransitionFrames);
        session.Screenshot("tutorial-after-rating");

        // While the prompt is being asked for, the style list is dimmed to 0.15; each later step
        // expects its own control at full opacity.
        Assert.Equal((MainTutorialPopover.PROMPT, 0.15f), promptStep);
        Assert.Equal(MainTutorialPopover.CATEGORY, styleStep.Popover);
        // Compared to two decimals, so a fade that has reached 0.996 already counts as finished.
        Assert.Equal(1, styleStep.Item2, 2);
        Assert.Equal((MainTutorialPopover.GENERATE, 1f), generateStep);
        // The centres are fractional and are cut to whole pixels to index the frame.
        Assert.True(frame[(int)lit.X, (int)lit.Y].B > 0.6f, $"the third star is lit, got {frame[(int)lit.X, (int)lit.Y]}");
        var unlitColour = frame[(int)unlit.X, (int)unlit.Y];
        // An unlit star must be both darker than the lit one and nearly colourless: red and blue
        // of 0.50 and 0.55 differ by 0.05 and pass, 0.9 and 0.5 do not.
        Assert.True(Brightness(unlitColour) < Brightness(frame[(int)lit.X, (int)lit.Y]) && MathF.Abs(unlitColour.R - unlitColour.B) < 0.15f, $"the fourth star is not: grey, got {unlitColour}");
        // The whole list is compared, so an extra, missing or reordered event fails the test. The
        // generate step adds no event of its own between the style's and the modal's.
        Assert.Equal(["tutorial_prompt_completed", "tutorial_category_completed", "rate_us_shown", "rate_us_submitted", "rate_us_closed"], session.Invoke(_ => app.Analytics.Events.Select(e => e.Name).ToList()));
    }

    [SkippableFact]
    public void FiveStarsOnADesktopWhereNothingOpensTheStorePageEndWithAThankYou()
    {
        MainScreenScene? scene = null;
        // With the tutorial skipped, the prompt and the generate button are used straight after
        // each other, without waiting for its steps.
        using var session = WindowTestSession.Start(host => scene = new MainScreenScene(host, skipTutorial: true));
        var app = scene ?? throw new InvalidOperationException("The scene was not set up.");
        session.RunUntil(_ => app.Main.CategoryWidget.Items.Count > 0);
        session.Click(session.Invoke(_ => app.Main.KeyPhraseInput.Field.Node));
        session.Type("A red fox in fresh snow");
        session.PressKey(Key.Enter);
        session.Click(session.Invoke(_ => app.Main.GenerateButton.Node));
        session.RunUntil(_ => app.Modals.Current is RateUsModal);
        session.RunFrames(kTransitionFrames);

        session.Click(session.Find("Star5"));
        session.RunFrames(10);
        session.Click(session.Find("RateButton"));
        session.RunUntil(h => WindowTestSession.ActiveIn(h, nameof(InfoAlert)) is not null);
        // Read while the alert is up: it goes by itself after a while of real time, which a loaded machine's 55 frames may outlast.
        var texts = session.Invoke(WindowTestSession.TextsIn);
        session.RunFrames(55);
        session.Screenshot("rate-us-five-stars-no-store-page");

        // Confirms the condition the test rests on: the scene's URL opener refuses, which is why
        // the message about the missing store is expected in the alert.
        Assert.False(session.Invoke(_ => app.Device.OpenUrl("market://details?id=com.glimra.app")), "nothing on this desktop opens the store page");
        Assert.Contains(RateUsService.kNoStoreMessage, texts);
        // Single also fails if the rating was submitted twice.
        Assert.Equal(5, session.Invoke(_ => app.Analytics.Events.Single(e => e.Name == "rate_us_submitted").Parameters!["rating"]));
    }

    [SkippableTheory]
    [InlineData(360, 640)] // the smallest window
    [InlineData(450, 900)]
    public void EveryWordSpaceOfTheRateUsModalIsOpen(int width, int height)
    {
        MainScreenScene? scene = null;
        using var session = WindowTestSession.Start(host => scene = new MainScreenScene(host, skipTutorial: true), new DesktopOptions { Window = new WindowSize(width, height) });
        var app = scene ?? throw new InvalidOperationException("The scene was not set up.");
        session.RunUntil(_ => app.Main.CategoryWidget.Items.Count > 0);
        session.Click(session.Invoke(_ => app.Main.KeyPhraseInput.Field.Node));
        session.Type("A red fox in fresh snow");
        session.PressKey(Key.Enter);
        session.Click(session.Invoke(_ => app.Main.GenerateButton.Node));
        session.RunUntil(_ => app.Modals.Current is RateUsModal);
        session.RunFrames(kTransitionFrames);
        session.Screenshot($"rate-us-{width}x{height}");

        // Collapsed returns a description of each word space that failed, so an empty list is a
        // pass and the entries become the failure message.
        var collapsed = WordSpaces.Collapsed(session, session.Invoke(_ => ((Component)app.Modals.Current!).Node));

        Assert.True(collapsed.Count == 0, string.Join("\n", collapsed));
    }

    /// <summary>
    /// Reads the opacity of the control's own CanvasGroup, not of its parents; a control without
    /// one makes this throw.
    /// </summary>
    private static float Alpha(Component control) => control.Node.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>
    /// The plain mean of the three channels, without weights for the eye: (0.9, 0.6, 0.3) gives
    /// 0.6. Alpha is ignored.
    /// </summary>
    private static float Brightness(Color color) => (color.R + color.G + color.B) / 3;

    /// <summary>
    /// The main screen and the rate-us modal with the services the app gives them: styles, the
    /// generator, the tutorial and the rate-us presenter, over a store with no in-app review.
    /// </summary>
    private sealed class MainScreenScene : IDisposable
    {
        private readonly DiContainer _container = new();
        private readonly Node _canvas;

        /// <summary>
        /// The order matters: bindings and installers, then Build, then the signal and the two
        /// Bootstrap calls, and the main screen last, so that it appears over services that have
        /// already started.
        /// </summary>
        public MainScreenScene(HostServices host, bool skipTutorial = false)
        {
            // No program to open addresses with, as on a desktop without a store.
            Device = new DeviceInfo(host.Data, new DeviceInfoOptions { UrlOpener = new UrlOpener(null, _ => false) });
            host.Ui.ClearColor = Theme.Background;
            _canvas = host.Ui.CreateCanvas("App").Node;
            var layers = NavigatorLayers.Create(_canvas.RectTransform);
            var bus = SignalBusInstaller.Install(_container);
            // Declared before it is fired below, and marked so that having no subscriber is
            // allowed.
            bus.DeclareSignal<Frame.Signals.AppBootstrappedSignal>().OptionalSubscriber();
            _container.BindInstance<IAdsService>(new RecordingAdsService());
            _container.BindInstance<IAnalyticsService>(Analytics);
            _container.BindInstance<IDeviceInfo>(Device);
            _container.BindInstance<IPreferences>(new MemoryPreferences());
            _container.BindInstance<IStoreReview>(new DesktopStoreReview());
            // Values are given as text, as a remote config delivers them. The two rate-us switches
            // let the modal come after the very first picture, although the generation count is 3,
            // and the zero delay holds nothing back on its close button.
            _container.BindInstance<IRemoteConfigService>(new Remote(new Dictionary<string, string>
            {
                ["generatedImagesUrls"] = "[\"http://127.0.0.1/pictures/1.png\"]",
                ["showRateUs"] = "true",
                ["showRateUsOnFirstGeneration"] = "true",
                ["rateUsCloseButtonDelay"] = "0",
                ["showRateUsEachGenerationCount"] = "3",
                ["skipTutorial"] = skipTutorial ? "true" : "false",
            }));
            _container.BindInstance(host.Loop);
            _container.BindInstance(BuiltInCategories.Create(host.Loop));
            _container.Install(new CategoriesInstaller());
            _container.Install(new PictureGeneratorInstaller());
            _container.Install(new RateUsServiceInstaller());
            _container.Install(new RateUsPresenterInstaller());
            _container.Install(new TutorialServiceInstaller());
            // AttachTo adds the tutorial to the main screen as its template builds it; the Popover
            // property depends on finding that component.
            _container.Install(new StackNavigatorInstaller(NavigatorIds.RootScreensNavigator, new StackNavigatorSettings([new MainScreen.Template(MainScreenTutorial.AttachTo)]), layers.Screens));
            _container.Install(new QueueNavigatorInstaller(NavigatorIds.RootModalsNavigator, new QueueNavigatorSettings([new RateUsModal.Template()]), layers.Modals));
            _container.Install(new QueueNavigatorInstaller(NavigatorIds.RootAlertsNavigator, new QueueNavigatorSettings([new LoaderAlert.Template(), new InfoAlert.Template()]), layers.Alerts));
            _container.Build();

            // What the end of the start-up and its app-level phase do for these services.
            bus.Fire(new Frame.Signals.AppBootstrappedSignal());
            _container.Resolve<ITutorialService>().Bootstrap();
            _container.Resolve<ICategoriesService>().Bootstrap();
            Modals = _container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
            Main = _container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator).Push<MainScreen>();
        }

        public MainScreen Main { get; }

        public DeviceInfo Device { get; }

        public QueueNavigator Modals { get; }

        /// <summary>
        /// Its initializer runs before the constructor's body, so the instance exists when it is
        /// bound there.
        /// </summary>
        public RecordingAnalytics Analytics { get; } = new();

        /// <summary>
        /// Null when no popover is showing. It is looked up anew on each read, so a test must store
        /// the value to compare steps.
        /// </summary>
        public MainTutorialPopover? Popover => Main.GetComponentInChildren<MainScreenTutorial>()!.PopoverPresenter.CurrentPopover;

        /// <summary>
        /// The services go first, while the nodes they may refer to still exist; the canvas with
        /// the screens follows.
        /// </summary>
        public void Dispose()
        {
            _container.Dispose();
            _canvas.Destroy();
        }
    }

    private sealed class Remote(IReadOnlyDictionary<string, string> values) : IRemoteConfigService
    {
        public Task Bootstrap() => Task.CompletedTask;

        /// <summary>
        /// A key that is not in the dictionary yields an empty variant and not an exception, so
        /// services may ask for settings this scene does not list.
        /// </summary>
        public ParameterVariant GetValue(string key) => values.TryGetValue(key, out var text) ? new ParameterVariant(text) : new ParameterVariant();
    }
}
