namespace Glimra.RemoteConfig;

/// <summary>Texts of the avatar feature's order-placed modal; <see cref="Time"/> is shown as it is.</summary>
public sealed record DefaultFeatureCompletionScreen
{
    public string? Title { get; init; }

    public string? SubTitle { get; init; }

    public string? Time { get; init; }

    public string? Button { get; init; }
}
