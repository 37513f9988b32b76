namespace Glimra.Picture;

/// <summary>The main screen's settings button was pressed.</summary>
public sealed class SettingsScreenWillShowSignal;
