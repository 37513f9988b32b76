using Glimra.Engine.Signals;
using Glimra.Engine.Storage;
using Glimra.Flow;

namespace Glimra.Fakes;

/// <summary>
/// Stands in for the onboarding and app presenters and writes what the screen flow asks of them
/// into one journal. Its start-up work subscribes a handler to the end of the start flow, as the
/// app presenter's does, and notes the stored flag as that handler finds it.
/// </summary>
public sealed class RecordingFlowPresenters(SignalBus signalBus, IPreferences preferences) : IOnboardingPresenter, IAppScreenPresenter
{
    public List<string> Journal { get; } = [];

    public void RunOnboarding() => Journal.Add("onboarding");

    public void Bootstrap()
    {
        Journal.Add("presenter bootstrap");
        signalBus.Subscribe<OnboardingDidShownSignal>(() => Journal.Add($"presenter heard the end, stored {preferences.GetInt(ScreenFlowResolver.kOnboardingShown, -1)}"));
    }

    public void RunAppScreens() => Journal.Add("app screens");
}
