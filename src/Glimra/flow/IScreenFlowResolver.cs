namespace Glimra.Flow;

/// <summary>Chooses, once per run, the first real screen: the onboarding or the main screen.</summary>
public interface IScreenFlowResolver
{
    /// <summary>Reads whether the onboarding is on and takes up the end of the start flow.</summary>
    void Bootstrap();

    /// <summary>The flow decision; started at the end of startup and not awaited.</summary>
    Task ResolveFlow();

    /// <summary>Whether a start flow has been completed on this device.</summary>
    bool OnboardingDidShown { get; }
}
