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
        Ui = new UISystem(Host.Loop);
        Ui.SetScreenSize(450, 900);
        Driver = new UiDriver(Host, Ui);
        var layers = NavigatorLayers.Create(Ui.CreateCanvas("UI").RectTransform);
        Bus = SignalBusInstaller.Install(Container);
        Container.BindInstance<IAdsService>(Ads);
        Container.BindInstance<IAnalyticsService>(Analytics);
        Container.BindInstance<IRemoteConfigService>(new FixedRemoteConfig(remoteValues));
        Container.Install(new QueueNavigatorInstaller(NavigatorIds.RootModalsNavigator, new QueueNavigatorSettings(
            [new GreetingModal.Template(), new OnboardingPromptModal.Template(), new OnboardingStyleModal.Template()]), layers.Modals));
        Container.Install(new OnboardingServiceInstaller());
        Container.Install(new OnboardingPresenterInstaller());
        Container.Build();
        Modals = Container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
        Service = Container.Resolve<OnboardingService>();
        Presenter = Container.Resolve<IOnboardingPresenter>();
        Bus.Subscribe<OnboardingDidShownSignal>(Ended.Add);
    }

    public HeadlessHost Host { get; } = new();

    public UISystem Ui { get; }

    public UiDriver Driver { get; }

    public DiContainer Container { get; } = new();

    public SignalBus Bus { get; }

    public RecordingAdsService Ads { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public QueueNavigator Modals { get; }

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
    public void Settle() => Host.Advance(TimeSpan.FromSeconds(0.6));

    /// <summary>Clicks a node by name or text, then lets the transitions finish.</summary>
    public void Tap(string nameOrText)
    {
        Driver.Click(nameOrText);
        Settle();
    }

    public void Dispose()
    {
        Container.Dispose();
        Ui.Dispose();
        Host.Dispose();
    }
}
