namespace Glimra.Frame.Signals;

/// <summary>Fired on every focus change.</summary>
public sealed class AppStateChangeSignal
{
    /// <summary>The app now has the input focus.</summary>
    public bool HasFocus;
}
