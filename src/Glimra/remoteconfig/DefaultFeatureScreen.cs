namespace Glimra.RemoteConfig;

/// <summary>Texts of the avatar feature's introduction; <see cref="Button"/> takes the number of photos still needed as {0}.</summary>
public sealed record DefaultFeatureScreen
{
    public string? Title { get; init; }

    public string? SubTitle { get; init; }

    public string? BodyText { get; init; }

    public string? Button { get; init; }
}
