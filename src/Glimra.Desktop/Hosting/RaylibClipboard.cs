/*
 * Passes text between the engine and Raylib's clipboard, turning empty text into null so callers
 * have a single case for nothing to paste.
 */
using Glimra.Engine.Input;
using Raylib_cs;

namespace Glimra.Desktop.Hosting;

/// <summary>The desktop clipboard through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Raylib.SetClipboardText(text);
    }
}
