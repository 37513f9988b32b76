/*
 * Runs the whole app headless and checks what the user meets after start-up: onboarding or main
 * screen, the picture screen, remote values and button sounds. One loopback server plays all the
 * services, and one in-memory preference store plays the device. Both belong to the test instance,
 * so a second app started within a test finds what the first one stored. A typical test starts the
 * app, runs the host until the expected screen or modal is current, settles the transitions and
 * only then taps. The first app is disposed before the next one starts on the same device.
 */
using System.Text.Json.Nodes;
using Glimra.Engine.Signals;
using Glimra.Engine.Storage;
using Glimra.Flow;
using Glimra.Frame;
using Glimra.Frame.Signals;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.RemoteConfig;
using Glimra.Settings;
using Glimra.Testing;
using Glimra.Tests.Frame;
using static Glimra.Tests.Sdk.Experiments.ConfigJson;

namespace Glimra.Tests.Flow;

/// <summary>The whole app started headless, its services on loopback answering a configuration that switches the onboarding.</summary>
public sealed class AppFlowTests : IDisposable
{
    private static readonly TimeSpan kLimit = TimeSpan.FromSeconds(30);

    private readonly LoopbackServer _services = new();
    /// <summary>
    /// Outlives each app harness, which is what makes a second start in the same test a relaunch
    /// and not a fresh install.
    /// </summary>
    private readonly MemoryPreferences _device = new();

    public void Dispose() => _services.Dispose();

    [Fact]
    public void AFirstStartWithTheOnboardingEndsOnTheMainScreenWithTheFlagStoredAndTheNextStartGoesStraightThere()
    {
        using (var first = Start(showOnboarding: true))
        {
            first.Host.RunUntil(() => Modals(first).Current is GreetingModal, kLimit);
            Settle(first);
            // Read before the taps, since finishing the onboarding writes this key; together with
            // the empty screen stack it shows that the greeting comes before both.
            var storedAtGreeting = _device.HasKey(ScreenFlowResolver.kOnboardingShown);
            var screensAtGreeting = Screens(first).StackSize;

            Tap(first, "GetStartedButton");
            // The prompt and style steps both name their button "ContinueButton". Tap settles
            // after each click, so the second click lands on the style step and not on the closing
            // prompt.
            Tap(first, "ContinueButton");
            Tap(first, "ContinueButton");

            Assert.False(storedAtGreeting);
            Assert.Equal(0, screensAtGreeting);
            Assert.IsType<MainScreen>(Screens(first).Current);
            Assert.Equal(1, Screens(first).StackSize);
            Assert.Equal(0, Modals(first).QueueSize);
            Assert.Equal(1, _device.GetInt(ScreenFlowResolver.kOnboardingShown));
            // Events reach the collector some time after they are tracked, so the test waits for
            // the last step to arrive before it compares the whole sequence.
            first.Host.RunUntil(() => SentEvents().Any(e => (string?)e["event_name"] == "onboarding_step_3"), kLimit);
            var steps = SentEvents().Where(e => ((string?)e["event_name"])!.StartsWith("onboarding_", StringComparison.Ordinal)).ToList();
            Assert.Equal(["onboarding_step_1", "onboarding_step_2", "onboarding_step_3"], steps.Select(e => (string?)e["event_name"]));
            // The greeting has nothing to choose, so its event carries no prompt; the next two
            // carry the prompt and the style category that were selected when Continue was tapped
            // without touching anything else.
            Assert.Null(steps[0]["event_params"]!["prompt"]);
            Assert.Equal("A cat astronaut floating among the stars", (string?)steps[1]["event_params"]!["prompt"]);
            Assert.Equal("Anime", (string?)steps[2]["event_params"]!["category"]);
        }

        // Two hours on, the configuration is fetched again and still asks for the onboarding, so
        // only the stored flag can keep it away.
        using var next = Start(showOnboarding: true, hoursLater: 2);
        next.Host.RunUntil(() => Screens(next).Current is MainScreen, kLimit);
        Settle(next);

        Assert.Equal(0, Modals(next).QueueSize);
        Assert.Equal(1, Screens(next).StackSize);
    }

    [Fact]
    public void AUserWhoQuitsDuringTheOnboardingSeesItAgainFromTheGreeting()
    {
        using (var first = Start(showOnboarding: true))
        {
            first.Host.RunUntil(() => Modals(first).Current is GreetingModal, kLimit);
            Settle(first);
            // Leaves the greeting but stops at the prompt step; disposing the app here plays the
            // user quitting halfway.
            Tap(first, "GetStartedButton");
        }

        using var next = Start(showOnboarding: true, hoursLater: 2);
        next.Host.RunUntil(() => Modals(next).Current is GreetingModal, kLimit);

        // The flag is written at the end of the onboarding, not at its first step, so an
        // interrupted run leaves no key behind.
        Assert.False(_device.HasKey(ScreenFlowResolver.kOnboardingShown));
        Assert.Equal(0, Screens(next).StackSize);
    }

    [Fact]
    public void AFirstStartWithoutTheOnboardingStoresTheFlagSoTurningItOnLaterShowsNothing()
    {
        using (var first = Start(showOnboarding: false))
        {
            first.Host.RunUntil(() => Screens(first).Current is MainScreen, kLimit);
            Settle(first);

            // The flag is stored even though no onboarding was shown, which marks this user as
            // past it for good.
            Assert.Equal(1, _device.GetInt(ScreenFlowResolver.kOnboardingShown));
            Assert.Equal(1, Screens(first).StackSize);
        }

        using var next = Start(showOnboarding: true, hoursLater: 2);
        next.Host.RunUntil(() => Screens(next).Current is MainScreen, kLimit);
        Settle(next);

        Assert.Equal(0, Modals(next).QueueSize);
    }

    [Fact]
    public void APictureOpensThePictureScreenOnceAndBackClosesExactlyThatScreen()
    {
        using var app = Start(showOnboarding: false);
        app.Host.RunUntil(() => Screens(app).Current is MainScreen, kLimit);
        Settle(app);
        var generator = app.Composition.Container.Resolve<IPictureGeneratorService>();

        app.Host.RunUntil(generator.GeneratePicture(null, "A fox in the snow", null));
        var pictureScreen = Assert.IsType<PictureScreen>(Screens(app).Current);
        // The picture screen is already open here, so a second result must land in it instead of
        // pushing another one.
        app.Host.RunUntil(generator.Regenerate("A fox in the snow at night"));
        // Captured before the close button changes the stack: a depth of 2 is the main screen plus
        // one picture screen, and the instance must be the one from the first picture.
        var afterSecond = (Screens(app).StackSize, Screens(app).Current);
        Settle(app);
        Tap(app, "CloseButton");

        Assert.Equal((2, (StackScreen)pictureScreen), afterSecond);
        Assert.IsType<MainScreen>(Screens(app).Current);
        Assert.Equal(1, Screens(app).StackSize);
    }

    [Fact]
    public void AValueAimedAtOrganicUsersReachesThemBecauseAnalyticsFillsTheAttributionBeforeTheConfigurationIsActivated()
    {
        _services.DefaultResponse = LoopbackResponse.Json(Config(
            [Parameter("greeting", "everyone", (1, "organic"))],
            [Condition(1, 1, [Segment("string", "af_status", "=", ["Organic"])])]).ToJsonString());
        // Built directly because Start would replace the server's answer with a configuration that
        // holds only the onboarding switch.
        using var app = new AppHarness(_services.BaseUrl, _device);
        var bootstrapped = false;
        // Subscribed before the start so that the signal cannot fire unheard.
        app.Composition.Container.Resolve<SignalBus>().Subscribe<AppBootstrappedSignal>(() => bootstrapped = true);

        app.Composition.Start();
        app.Host.RunUntil(() => bootstrapped, kLimit);

        // Without a match on the attribution status the value would be "everyone", so "organic"
        // shows that the status was filled in before activation.
        Assert.Equal("organic", app.Composition.Container.Resolve<IRemoteConfigService>().GetValue("greeting").StringValue);
    }

    /// <summary>
    /// The click plays in both cases; the setting changes only the level of its group, 0 dB with
    /// sound on and -80 dB with it off.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, -80f)]
    public void TheAppsButtonsClickThroughTheEffectsGroupThatTheSoundSettingTurnsDown(bool sound, float decibels)
    {
        using var app = Start(showOnboarding: false);
        app.Host.RunUntil(() => Screens(app).Current is MainScreen, kLimit);
        Settle(app);
        app.Composition.Container.Resolve<ISettingsService>().SetSFXStatus(sound);
        var mixer = app.Composition.Container.Resolve<Glimra.Frame.AudioConfig>().MasterMixer;

        // Clicked through the driver and not through Tap, whose 0.6 seconds of settling could
        // outlast a short click sound and leave nothing playing to inspect.
        app.Driver.Click("ClearTextButton");
        var playing = app.Host.Scene.Root.GetComponentsInChildren<Engine.Audio.AudioSource>()
            .Where(s => s.IsPlaying && s.Node.Name == Glimra.Frame.AppAudio.kButtonClick).ToList();

        var click = Assert.Single(playing);
        Assert.Same(mixer.FindGroup("SFX"), click.OutputGroup);
        Assert.True(mixer.GetFloat(Glimra.Frame.AudioService.kSFXVolMixerParam, out var level));
        Assert.Equal(decibels, level);
    }

    private static StackNavigator Screens(AppHarness app) => app.Composition.Container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);

    private static QueueNavigator Modals(AppHarness app) => app.Composition.Container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);

    /// <summary>
    /// Slightly longer than the half-second modal transitions, so the next click meets a screen at
    /// rest.
    /// </summary>
    private static void Settle(AppHarness app) => app.Host.Advance(TimeSpan.FromSeconds(0.6));

    private static void Tap(AppHarness app, string name)
    {
        app.Driver.Click(name);
        Settle(app);
    }

    private AppHarness Start(bool showOnboarding, int hoursLater = 0) => LoopbackApp.Start(_services, _device, showOnboarding, hoursLater);

    /// <summary>
    /// Evaluated lazily over the server's requests, so each enumeration, including each poll inside
    /// RunUntil, sees the events received up to then.
    /// </summary>
    private IEnumerable<JsonObject> SentEvents() => LoopbackApp.SentEvents(_services);
}
