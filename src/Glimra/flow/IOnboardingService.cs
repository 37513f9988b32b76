namespace Glimra.Flow;

/// <summary>The first-run onboarding's content, read from the remote configuration at start-up.</summary>
public interface IOnboardingService
{
    /// <summary>Reads the prompt, style and variant lists; an unreadable list is logged and stays absent.</summary>
    void Bootstrap();

    /// <summary>The suggested prompts in configuration order; empty when the list is absent.</summary>
    IReadOnlyList<OnboardingPrompt> GetPrompts();

    /// <summary>The styles in configuration order; empty when the list is absent.</summary>
    IReadOnlyList<OnboardingCategory> GetCategories();

    /// <summary>The first variant for this prompt and style (ordinal comparison), or null.</summary>
    OnboardingVariant? GetVariant(string promptId, string categoryId);

    /// <summary>The first style with this name (ordinal comparison), or null.</summary>
    OnboardingCategory? GetCategory(string category);
}
