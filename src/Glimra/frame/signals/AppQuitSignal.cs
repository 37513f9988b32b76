namespace Glimra.Frame.Signals;

/// <summary>Fired when the app quits.</summary>
public sealed class AppQuitSignal;
