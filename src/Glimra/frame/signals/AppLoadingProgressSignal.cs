namespace Glimra.Frame.Signals;

/// <summary>Share of the startup done.</summary>
public sealed class AppLoadingProgressSignal
{
    /// <summary>0 to 1.</summary>
    public float progress;
}
