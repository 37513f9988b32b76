namespace Glimra.Flow;

/// <summary>Walks a first-time user through the greeting, prompt and style modals.</summary>
public interface IOnboardingPresenter
{
    /// <summary>Queues the greeting; the onboarding fires <see cref="OnboardingDidShownSignal"/> when it ends.</summary>
    void RunOnboarding();
}
