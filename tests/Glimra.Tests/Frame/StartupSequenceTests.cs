/*
 * Drives the start-up on the host's own clock and judges it by the signals it fires:
 * AppLoadingProgressSignal for each stage and AppBootstrappedSignal at the end. Two tests run the
 * whole app through AppHarness, one builds a small container around BootstrapService with
 * journalling services, and one leaves that service out and fires the progress itself to watch the
 * loading screen. Tests that listen for signals subscribe before they start anything, so that no
 * early report is lost.
 */
using CorvelSdk;
using Glimra.Ads;
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Engine.UI;
using Glimra.Frame.Signals;
using Glimra.Frame;
using Glimra.Settings;
using Glimra.Navigation;
using Glimra.RemoteConfig;
using Glimra.Testing;
using Glimra.Fakes;
using Glimra.Tests.Sdk;
using Quillmoor.Analytics;
using Services.Bootstrap;

namespace Glimra.Tests.Frame;

public class StartupSequenceTests
{
    private static string RefusedAddress() => Faults.Peers.Refused();

    [Fact]
    public void WithoutNetworkTheStartUpEndsOnDefaultsWithinThreeSecondsAndClosesItsScreen()
    {
        using var app = new AppHarness(RefusedAddress());
        var bus = app.Composition.Container.Resolve<SignalBus>();
        var progress = new List<float>();
        var texts = new List<string>();
        var bootstrapped = false;
        bus.Subscribe<AppLoadingProgressSignal>(s => progress.Add(s.progress));
        bus.Subscribe<AppBootstrappedSignal>(() => bootstrapped = true);
        var started = app.Host.Clock.GetUtcNow();

        app.Composition.Start();
        var bar = app.Driver.Find("ProgressText").GetComponent<Text>()!;
        // Read before any further frame is run, to catch the label the bar starts with. It also
        // gives the list a first entry, without which texts[^1] below would throw.
        texts.Add(bar.Value);
        app.Host.RunUntil(() =>
        {
            // The condition doubles as a sampler: each time it is evaluated it notes the label if
            // that has changed since the last look.
            if (texts[^1] != bar.Value)
                texts.Add(bar.Value);
            return bootstrapped;
        }, TimeSpan.FromSeconds(10));

        // The network wait is three seconds by default; the other 0.2 leaves room for the frames
        // around it.
        Assert.InRange(app.Host.Clock.GetUtcNow() - started, TimeSpan.Zero, TimeSpan.FromSeconds(3.2));
        Assert.Equal([0.3f, 0.5f, 0.7f, 0.9f, 0.99f], progress);
        Assert.Equal("10%", texts[0]);
        // An empty modal queue means that the loading screen has been closed, not merely covered.
        Assert.Equal(0, app.Composition.Container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator).QueueSize);
        Assert.True(app.Composition.Container.Resolve<Glimra.RemoteConfig.IRemoteConfigService>().GetValue("bannerEnabled").BoolValue);
        Assert.Equal(["social init", "tracking True", "id collection True", "activate", "game services production", "cloud app"], app.Startup.Calls);
    }

    [Fact]
    public void SessionComesBeforeSettingsAndTheSdkCoreBeforeAnalyticsAndRemoteConfigurationInThatOrder()
    {
        using var sdk = new SdkScope();
        using var ui = new UISystem(sdk.Host.Loop);
        var log = new List<string>();
        // Handed over as a function and not as a string, so each journal entry can tell whether
        // the SDK core was up at the moment of that call.
        string Core() => Corvel.IsInitialized ? "core up" : "core down";
        using var container = new DiContainer();
        var bus = SignalBusInstaller.Install(container);
        bus.DeclareSignal<AppLoadingProgressSignal>().OptionalSubscriber();
        bus.DeclareSignal<AppBootstrappedSignal>().OptionalSubscriber();
        container.BindInstance(AppBootstrapPhaseTests.CallJournal.For<IAppSessionService>(log, "session", Core));
        container.BindInstance(AppBootstrapPhaseTests.CallJournal.For<ISettingsService>(log, "settings", Core));
        container.BindInstance(AppBootstrapPhaseTests.CallJournal.For<IAppStateService>(log, "app state", Core));
        container.BindInstance(AppBootstrapPhaseTests.CallJournal.For<IAdsService>(log, "ads", Core));
        container.BindInstance(AppBootstrapPhaseTests.CallJournal.For<IAnalyticsService>(log, "analytics", Core));
        container.BindInstance(AppBootstrapPhaseTests.CallJournal.For<IRemoteConfigService>(log, "remote configuration", Core));
        container.BindInstance(new AnalyticsConfig(new AnalyticsKeys { CorvelApiKey = SdkScope.Token }, new AnalyticsKeys()));
        var quiet = new QuietStartupSdks();
        container.BindInstance(new StartupPlatform(quiet, quiet, quiet, new OrganicAttributionSdk()));
        container.BindInstance(sdk.Host.Loop);
        container.Install(new QueueNavigatorInstaller(NavigatorIds.RootModalsNavigator,
            new QueueNavigatorSettings([new BootstrapScreen.Template()]), NavigatorLayers.Create(ui.CreateCanvas("UI").RectTransform).Modals));
        // Nothing here resolves BootstrapService, so NonLazy is what gets it created by Build, and
        // with it the start-up. That is why the subscription below has to stand before Build.
        container.Bind<BootstrapService>().AsSingle().NonLazy();
        var bootstrapped = false;
        bus.Subscribe<AppBootstrappedSignal>(() => bootstrapped = true);

        container.Build();
        sdk.Host.RunUntil(() => bootstrapped);

        // App state and ads are filtered out, as their place in the order is not pinned here. The
        // other four are compared as a whole list, so a repeated call fails as well as a misplaced
        // one.
        Assert.Equal(
            ["session.Bootstrap core down", "settings.Bootstrap core down", "analytics.Bootstrap core up", "remote configuration.Bootstrap core up"],
            log.Where(entry => !entry.StartsWith("app state", StringComparison.Ordinal) && !entry.StartsWith("ads", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheFirstStageWaitsForItsSlowestTaskNotForTheirSum()
    {
        using var app = new AppHarness(RefusedAddress());
        // Both tasks of the first stage are put under the test's control: the cloud check takes
        // two seconds, and the ad network stays unready until its callback is invoked by hand.
        app.Startup.CloudCheckTime = TimeSpan.FromSeconds(2);
        app.AdSdk.InitializeAtOnce = false;
        var bus = app.Composition.Container.Resolve<SignalBus>();
        var reported = new List<(float Progress, TimeSpan At)>();
        var started = app.Host.Clock.GetUtcNow();
        bus.Subscribe<AppLoadingProgressSignal>(s => reported.Add((s.progress, app.Host.Clock.GetUtcNow() - started)));

        app.Composition.Start();
        app.Host.Advance(TimeSpan.FromSeconds(1.9)); // the ad network answers while the cloud check still runs
        // The start-up must have set this handler by now, or the call ends in a
        // NullReferenceException; it cannot be moved above Start.
        app.AdSdk.Callbacks.SdkInitialized!();
        app.Host.RunUntil(() => reported.Any(r => r.Progress == 0.5f), TimeSpan.FromSeconds(10));

        // Waiting for both tasks side by side ends at about 2 seconds, the longer of 1.9 and 2.
        // One after the other they would take about 3.9, well outside the range. Single also
        // demands that this stage is reported just once.
        var secondStage = reported.Single(r => r.Progress == 0.5f).At;
        Assert.InRange(secondStage, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(2.2));
    }

    [Fact]
    public void TheProgressBarStartsAtTenAndCountsToEachReportWithItsLabelReadingWhatTheBarShows()
    {
        using var host = new HeadlessHost();
        using var ui = new UISystem(host.Loop);
        var container = new Glimra.Engine.Injection.DiContainer();
        var bus = SignalBusInstaller.Install(container);
        bus.DeclareSignal<AppLoadingProgressSignal>().OptionalSubscriber();
        bus.DeclareSignal<AppBootstrappedSignal>().OptionalSubscriber();
        var canvas = ui.CreateCanvas("c").RectTransform;
        container.Install(new QueueNavigatorInstaller(NavigatorIds.RootModalsNavigator, new QueueNavigatorSettings([]), canvas));
        // The screen is created straight from its template and not shown by the navigator, which
        // is why the navigator's own list of templates can be empty.
        var root = Glimra.Engine.Injection.TemplateContainerExtensions.InstantiateTemplate(container, new Services.Bootstrap.BootstrapScreen.Template(), canvas);
        var text = root.Find("ProgressText")!.GetComponent<Text>()!;
        var fill = root.Find("ProgressFill")!.GetComponent<Image>()!;
        Assert.Equal(("10%", 0.1f), (text.Value, fill.FillAmount));

        bus.Fire(new AppLoadingProgressSignal { progress = 0.3f });
        var frames = new List<(string Text, float Fill)>();
        // Frames are run one by one because the label has to agree with the bar while it is still
        // moving, not only once it has arrived.
        for (var i = 0; i < 15; i++)
        {
            host.RunFrames(1);
            frames.Add((text.Value, fill.FillAmount));
        }

        // The label is the fill in percent, rounded to the nearest whole number: a fill of 0.126
        // must read 13%.
        Assert.All(frames, f => Assert.Equal($"{(int)MathF.Round(f.Fill * 100)}%", f.Text));
        Assert.InRange(frames[0].Fill, 0.1f, 0.3f);
        // Whatever remains of the count is over after this further quarter of a second, so the bar
        // must rest on the reported value itself.
        host.Advance(TimeSpan.FromSeconds(0.25));
        Assert.Equal(("30%", 0.3f), (text.Value, fill.FillAmount));

        bus.Fire(new AppLoadingProgressSignal { progress = 0.99f });
        host.Advance(TimeSpan.FromSeconds(0.25));
        Assert.Equal("99%", text.Value);
        // Compared to four decimals, which allows for float rounding on the way to 0.99.
        Assert.Equal(0.99f, fill.FillAmount, 4);
    }
}
