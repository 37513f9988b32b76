namespace Glimra.Desktop.Platform;

/// <summary>Settings of the desktop's attribution stand-in.</summary>
internal sealed record DesktopAttributionOptions
{
    public DesktopAttributionMode Mode { get; init; } = DesktopAttributionMode.Organic;

    /// <summary>How long after the start the answer comes, on the main loop's clock.</summary>
    public TimeSpan AnswerDelay { get; init; } = TimeSpan.FromSeconds(1.5);
}
