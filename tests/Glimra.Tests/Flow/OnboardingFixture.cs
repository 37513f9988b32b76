using Glimra.Ads;
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Engine.UI;
using Glimra.Flow;
using Glimra.Navigation;
using Glimra.RemoteConfig;
using Glimra.Testing;
using Glimra.Tests.UI;
using Quillmoor.Analytics;
using Glimra.Fakes;

namespace Glimra.Tests.Flow;

/// <summary>
/// The onboarding's service, presenter and three modals on a headless UI, with the remote lists
/// given as texts and recording stand-ins for ads and analytics.
/// </summary>
internal sealed class OnboardingFixture : IDisposable
{
    public OnboardingFixture(IReadOnlyDictionary<string, string> remoteValues)
    {
        Rig.WithModals(new GreetingModal.Template(), new OnboardingPromptModal.Template(), new OnboardingStyleModal.Template());
        Container.BindInstance<IRemoteConfigService>(new FixedRemoteConfig(remoteValues));
        Container.Install(new OnboardingServiceInstaller());
        Container.Install(new OnboardingPresenterInstaller());
        Rig.Build();
        Service = Container.Resolve<OnboardingService>();
        Presenter = Container.Resolve<IOnboardingPresenter>();
        Bus.Subscribe<OnboardingDidShownSignal>(Ended.Add);
    }

    public ScreenRig Rig { get; } = new();

    public HeadlessHost Host => Rig.Host;

    public UISystem Ui => Rig.Ui;

    public UiDriver Driver => Rig.Driver;

    public DiContainer Container => Rig.Container;

    public SignalBus Bus => Rig.Bus;

    public RecordingAdsService Ads => Rig.Ads;

    public RecordingAnalytics Analytics => Rig.Analytics;

    public QueueNavigator Modals => Rig.Modals;

    public OnboardingService Service { get; }

    public IOnboardingPresenter Presenter { get; }

    /// <summary>Every <see cref="OnboardingDidShownSignal"/> fired, in order.</summary>
    public List<OnboardingDidShownSignal> Ended { get; } = [];

    /// <summary>Bootstraps the service, runs the onboarding and lets the greeting appear.</summary>
    public void Run()
    {
        Service.Bootstrap();
        Presenter.RunOnboarding();
        Settle();
    }

    /// <summary>Lets the modals' half-second transitions finish.</summary>
    public void Settle() => Rig.Settle();

    /// <summary>Clicks a node by name or text, then lets the transitions finish.</summary>
    public void Tap(string nameOrText)
    {
        Driver.Click(nameOrText);
        Settle();
    }

    public void Dispose() => Rig.Dispose();
}
