/*
 * Clicks through the three onboarding modals in a real window and checks what the onboarding
 * announces at its end and which analytics events it records. The nested scene wires the
 * container, subscribes to the end signal and starts the presenter while the window session starts
 * up. From then on the test reads scene state through session.Invoke and runs frames between
 * clicks, so that one modal can give way to the next. Pixels are sampled on the way and asserted
 * after the last click.
 */
using System.Text.Json.Nodes;
using CorvelSdk;
using Glimra.Ads;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.Signals;
using Glimra.Flow;
using Glimra.Navigation;
using Glimra.Platform;
using Glimra.RemoteConfig;
using Glimra.UI;
using Quillmoor.Analytics;
using Glimra.Fakes;

namespace Glimra.Desktop.Tests;

/// <summary>The onboarding's three modals in the real window, with the shipped onboarding content, walked through by clicks.</summary>
[Collection(WindowCollection.Name)]
public sealed class OnboardingWindowTests
{
    [SkippableFact]
    public void TheOnboardingWalksFromTheGreetingThroughAPromptAndAStyle()
    {
        // The start callback fills this variable as a side effect. The null check further down
        // turns a callback that did not run into a clear error instead of a null reference later.
        OnboardingScene? scene = null;
        using var session = WindowTestSession.Start(host => scene = new OnboardingScene(host));
        session.RunFrames(45);
        session.Screenshot("onboarding-greeting");
        var onboarding = scene ?? throw new InvalidOperationException("The scene was not set up.");

        Click(session, onboarding, "GetStartedButton");
        session.Screenshot("onboarding-prompt");
        // The prompt is found by its exact text, so a change to the shipped wording makes First
        // throw here.
        var cabin = session.Invoke(_ => onboarding.Front.Node.SelfAndDescendants().First(n => n.GetComponent<Engine.UI.Text>()?.Value == "A cozy cabin in a snowy forest at dusk"));
        session.Click(cabin);
        session.RunFrames(10);
        session.Screenshot("onboarding-prompt-chosen");
        var frame = session.Capture();
        // The colour is read 180 pixels left of the text's centre, from a frame captured before
        // Continue takes this modal away.
        var chosen = frame[(int)session.CenterOf(cabin).X - 180, (int)session.CenterOf(cabin).Y];

        Click(session, onboarding, "ContinueButton");
        session.Screenshot("onboarding-style");
        // The index picks the second style, and the final assertion expects it to be "watercolor",
        // so the order of the shipped styles matters.
        var watercolor = session.Invoke(_ => onboarding.Front.GetComponentInChildren<OnboardingStyleSelector>()!.Items[1].Node.Find("Border")!);
        session.Click(watercolor);
        session.RunFrames(10);
        session.Screenshot("onboarding-style-chosen");

        Click(session, onboarding, "ContinueButton");

        Assert.True(chosen.R > 0.4f && chosen.B > 0.6f && chosen.G < 0.5f, $"the chosen tag is violet-pink, got {chosen}");
        // Single also proves that the end was announced exactly once. ToList takes a snapshot
        // inside Invoke, so the assertion does not read the live list.
        var end = Assert.Single(session.Invoke(_ => onboarding.Ends.ToList()));
        Assert.Equal(("snowy-cabin", "watercolor"), (end.Variant?.promptId, end.Variant?.categoryId));
        Assert.Equal(["onboarding_step_1", "onboarding_step_2", "onboarding_step_3"], session.Invoke(_ => onboarding.Analytics.Events.Select(e => e.Name).ToList()));
    }

    /// <summary>Clicks a node of the front modal and lets the modals' transitions finish.</summary>
    private static void Click(WindowTestSession session, OnboardingScene scene, string name)
    {
        // Front is read again for each click, which is why the same name "ContinueButton" reaches
        // the prompt modal first and the style modal next.
        session.Click(session.Invoke(_ => scene.Front.Node.Find(name)!));
        session.RunFrames(45);
    }

    /// <summary>The modals queue with the onboarding's modals, its service and presenter, over the app's background.</summary>
    private sealed class OnboardingScene : IDisposable
    {
        private readonly DiContainer _container = new();
        private readonly Node _canvas;
        private readonly QueueNavigator _modals;

        /// <summary>
        /// Bindings and installers must come before Build, and resolving after it. Ends is
        /// subscribed before RunOnboarding so that no end signal is missed, and the service is
        /// bootstrapped before the presenter runs.
        /// </summary>
        public OnboardingScene(HostServices host)
        {
            host.Ui.ClearColor = Theme.Background;
            _canvas = host.Ui.CreateCanvas("Onboarding").Node;
            var layers = NavigatorLayers.Create(_canvas.RectTransform);
            var bus = SignalBusInstaller.Install(_container);
            _container.BindInstance<IAdsService>(new RecordingAdsService());
            // Property initializers run before the constructor body, so Analytics already exists
            // here.
            _container.BindInstance<IAnalyticsService>(Analytics);
            _container.BindInstance<IRemoteConfigService>(new ShippedRemoteConfig("http://127.0.0.1"));
            _container.Install(new QueueNavigatorInstaller(NavigatorIds.RootModalsNavigator, new QueueNavigatorSettings(
                [new GreetingModal.Template(), new OnboardingPromptModal.Template(), new OnboardingStyleModal.Template()]), layers.Modals));
            _container.Install(new OnboardingServiceInstaller());
            _container.Install(new OnboardingPresenterInstaller());
            _container.Build();
            bus.Subscribe<OnboardingDidShownSignal>(Ends.Add);
            _modals = _container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
            _container.Resolve<IOnboardingService>().Bootstrap();
            _container.Resolve<IOnboardingPresenter>().RunOnboarding();
        }

        public List<OnboardingDidShownSignal> Ends { get; } = [];

        public RecordingAnalytics Analytics { get; } = new();

        /// <summary>
        /// Throws once the queue is empty, so after the last Continue the test reads just Ends and
        /// Analytics.
        /// </summary>
        public QueueScreen Front => _modals.Current ?? throw new InvalidOperationException("No modal is up.");

        /// <summary>
        /// The container goes first, while the canvas nodes still exist for whatever it disposes.
        /// </summary>
        public void Dispose()
        {
            _container.Dispose();
            _canvas.Destroy();
        }
    }
}
