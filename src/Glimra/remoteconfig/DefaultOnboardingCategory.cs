namespace Glimra.RemoteConfig;

/// <summary>A style of the shipped onboarding; <see cref="Texture"/> is its sample picture as base64 PNG data.</summary>
public sealed record DefaultOnboardingCategory(string Id, string Name, string Texture);
