namespace Glimra.RemoteConfig;

/// <summary>A suggested prompt of the shipped onboarding.</summary>
public sealed record DefaultOnboardingPrompt(string Id, string Prompt);
