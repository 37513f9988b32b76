using System.Text.Json.Serialization;

namespace Glimra.Flow;

/// <summary>The result picture, as text, for one prompt and style pair of the onboarding.</summary>
public sealed record OnboardingVariant(
    [property: JsonPropertyName("promptId")] string promptId,
    [property: JsonPropertyName("categoryId")] string categoryId,
    [property: JsonPropertyName("resultTexture")] string resultTexture);
