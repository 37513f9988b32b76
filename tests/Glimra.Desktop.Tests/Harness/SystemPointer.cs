using System.Numerics;
using System.Runtime.InteropServices;

namespace Glimra.Desktop.Tests.Harness;

/// <summary>
/// The X server's own pointer, driven through its test extension as a user's mouse or touchpad would
/// be: what it sends reaches the window through the window system, not through the test's input script.
/// </summary>
internal static partial class SystemPointer
{
    private static readonly Lazy<nint> _display = new(() =>
        XOpenDisplay(TestDisplay.Display) is var display and not 0 ? display : throw new InvalidOperationException($"The display {TestDisplay.Display} cannot be opened."));

    /// <summary>Moves the pointer to a point of the screen.</summary>
    public static void MoveTo(Vector2 screen)
    {
        _ = XTestFakeMotionEvent(_display.Value, -1, (int)MathF.Round(screen.X), (int)MathF.Round(screen.Y), 0);
        _ = XFlush(_display.Value);
    }

    /// <summary>Presses and releases the primary button <paramref name="times"/> times, all sent at once with no delay.</summary>
    public static void Click(int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            _ = XTestFakeButtonEvent(_display.Value, 1, 1, 0);
            _ = XTestFakeButtonEvent(_display.Value, 1, 0, 0);
        }

        _ = XFlush(_display.Value);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
}
