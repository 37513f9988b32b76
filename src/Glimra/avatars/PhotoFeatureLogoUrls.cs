using System.Text.Json.Serialization;

namespace Glimra.Avatars;

/// <summary>The addresses of the avatar feature's two pictures, from the remote key "featureLogoUrls".</summary>
public sealed record PhotoFeatureLogoUrls
{
    /// <summary>The picture on the introduction modal.</summary>
    [JsonPropertyName("featureLogoUrl")]
    public string? FeatureLogoUrl { get; init; }

    /// <summary>The picture on the order-placed modal.</summary>
    [JsonPropertyName("completionLogoUrl")]
    public string? CompletionLogoUrl { get; init; }
}
