namespace Glimra.Frame.Signals;

/// <summary>Fired on pause and resume.</summary>
public sealed class AppPauseSignal
{
    /// <summary>True when the app is paused.</summary>
    public bool PauseStatus;
}
