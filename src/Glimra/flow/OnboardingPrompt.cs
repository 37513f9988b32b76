using System.Text.Json.Serialization;

namespace Glimra.Flow;

/// <summary>A suggested prompt of the onboarding: its id and the text shown and used.</summary>
public sealed record OnboardingPrompt(
    [property: JsonPropertyName("id")] string id,
    [property: JsonPropertyName("prompt")] string prompt);
