using Glimra.Desktop.Rendering;
using Glimra.Engine.Application;
using Glimra.Engine.Audio;
using Glimra.Engine.Input;
using Glimra.Engine.UI.EventSystems;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Desktop.Hosting;

/// <summary>What the host runs on: a window, or nothing at all (headless).</summary>
internal interface IHostPlatform : IDisposable
{
    IClipboard Clipboard { get; }

    ITextMeasurer TextMeasurer { get; }

    /// <summary>Null when nothing is drawn.</summary>
    RaylibRenderer? Renderer { get; }

    IAudioBackend Audio { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Screen dots per inch as far as the platform knows.</summary>
    float Dpi { get; }

    /// <summary>Whether the user asked to close (the window's close button).</summary>
    bool CloseRequested { get; }

    /// <summary>Whether something plays that needs frames at the full rate even when nothing on screen changes (looping sounds).</summary>
    bool NeedsFrames { get; }

    /// <summary>Shows the mouse pointer in that shape (a window only).</summary>
    void ShowPointer(PointerShape shape);

    /// <summary>Adds what happened since the last read to the input and reports focus and pause.</summary>
    void Poll(InputState input, ApplicationEvents application);

    /// <summary>Shows the frame; headless, waits for the next one's turn (a window's frames are paced by the host).</summary>
    void EndFrame(int framesPerSecond);
}
