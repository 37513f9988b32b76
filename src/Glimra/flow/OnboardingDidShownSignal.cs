namespace Glimra.Flow;

/// <summary>The start flow is over: the onboarding has ended, or was not needed this time.</summary>
public sealed class OnboardingDidShownSignal
{
    /// <summary>The result picture for the prompt and style the user chose; absent when there is none or the onboarding was skipped.</summary>
    public OnboardingVariant? Variant;
}
