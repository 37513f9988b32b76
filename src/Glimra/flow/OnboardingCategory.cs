using System.Text.Json.Serialization;

namespace Glimra.Flow;

/// <summary>A style of the onboarding; <see cref="texture"/> is its sample picture as base64 image data.</summary>
public sealed record OnboardingCategory(
    [property: JsonPropertyName("id")] string id,
    [property: JsonPropertyName("name")] string name,
    [property: JsonPropertyName("texture")] string texture);
