namespace Glimra.RemoteConfig;

/// <summary>Addresses of the avatar feature's two pictures.</summary>
public sealed record DefaultFeatureLogoUrls
{
    public string? FeatureLogoUrl { get; init; }

    public string? CompletionLogoUrl { get; init; }
}
