namespace Glimra.Desktop.Hosting;

/// <summary>How the desktop host was asked to run (the command line, parsed).</summary>
internal sealed record DesktopOptions
{
    /// <summary>The data folder; null for the default under the user's local application data.</summary>
    public string? DataDir { get; init; }

    /// <summary>Where pictures are saved and picked from; null for the user's Pictures folder.</summary>
    public string? PicturesDir { get; init; }

    public WindowSize Window { get; init; } = WindowSize.Default;

    /// <summary>Run this long, then quit the way closing the window does.</summary>
    public TimeSpan? ExitAfter { get; init; }

    /// <summary>Save the last frame here before quitting.</summary>
    public string? Screenshot { get; init; }

    /// <summary>No window: the same loop on the real clock, paced to the target frame rate.</summary>
    public bool Headless { get; init; }

    public bool Showcase { get; init; }

    public string? SettingsFile { get; init; }

    /// <summary>The reminder the app was opened from; kept for the app.</summary>
    public int? NotificationId { get; init; }

    /// <summary>Measure this many frames after a warm-up, print the figures and quit.</summary>
    public int? MeasureFrames { get; init; }
}
