using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Signals;
using Glimra.Engine.Storage;
using Glimra.RemoteConfig;

namespace Glimra.Flow;

/// <summary>
/// Sends a user who has never finished a start flow through the onboarding (when it is switched
/// on), everyone else straight to the main screen, and remembers on the device that the start flow
/// has been completed.
/// </summary>
public sealed class ScreenFlowResolver : IScreenFlowResolver
{
    public const string kOnboardingShown = "ONBOARDING/SHOWN";

    private const string kShowOnboardingKey = "showOnboarding";
    private const int kSkipDelayMs = 5;

    private readonly IRemoteConfigService _remoteConfig;
    private readonly IOnboardingPresenter _onboardingPresenter;
    private readonly IAppScreenPresenter _appScreenPresenter;
    private readonly SignalBus _signalBus;
    private readonly IPreferences _preferences;
    private readonly MainLoop _loop;
    private bool _showOnboarding;

    public ScreenFlowResolver(
        IRemoteConfigService remoteConfig,
        IOnboardingPresenter onboardingPresenter,
        IAppScreenPresenter appScreenPresenter,
        SignalBus signalBus,
        IPreferences preferences,
        MainLoop loop)
    {
        _remoteConfig = remoteConfig;
        _onboardingPresenter = onboardingPresenter;
        _appScreenPresenter = appScreenPresenter;
        _signalBus = signalBus;
        _preferences = preferences;
        _loop = loop;
    }

    public bool OnboardingDidShown
    {
        get => _preferences.GetInt(kOnboardingShown, 0) == 1;
        set => _preferences.SetInt(kOnboardingShown, value ? 1 : 0);
    }

    public void Bootstrap()
    {
        _showOnboarding = _remoteConfig.GetValue(kShowOnboardingKey).BoolValue;
        // Subscribed before the presenter's own start-up work, so this handler runs first.
        _signalBus.Subscribe<OnboardingDidShownSignal>(HandleOnboardingDidShown);
        _appScreenPresenter.Bootstrap();
    }

    public async Task ResolveFlow()
    {
        if (_showOnboarding && !OnboardingDidShown)
        {
            // The onboarding ends the start flow itself.
            _onboardingPresenter.RunOnboarding();
            return;
        }

        // One timer, so the end of the start flow comes after the app has announced it is bootstrapped.
        await _loop.Delay(kSkipDelayMs);
        _signalBus.Fire(new OnboardingDidShownSignal());
        _appScreenPresenter.RunAppScreens();
    }

    private void HandleOnboardingDidShown()
    {
        OnboardingDidShown = true;
        _appScreenPresenter.RunAppScreens();
    }
}
