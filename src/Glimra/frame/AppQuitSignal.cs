namespace Glimra.Frame;

/// <summary>Fired when the app quits.</summary>
public sealed class AppQuitSignal;
