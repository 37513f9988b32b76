namespace Glimra.RemoteConfig;

/// <summary>The result picture (base64 PNG data) of one prompt and style pair of the shipped onboarding.</summary>
public sealed record DefaultOnboardingVariant(string PromptId, string CategoryId, string ResultTexture);
