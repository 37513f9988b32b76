namespace Glimra.Flow;

/// <summary>The first-run onboarding's data, read at start-up.</summary>
public interface IOnboardingService
{
    void Bootstrap();
}
