namespace Glimra.Desktop.Hosting;

/// <summary>The window library's view of a button this frame: down now, and whether it went down or up since the last.</summary>
internal readonly record struct WindowButtonState(bool Down, bool Pressed, bool Released);
