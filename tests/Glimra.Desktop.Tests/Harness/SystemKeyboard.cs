using System.Runtime.InteropServices;

namespace Glimra.Desktop.Tests.Harness;

/// <summary>The X server's own keyboard, driven through its test extension as <see cref="SystemPointer"/> drives the pointer.</summary>
internal static partial class SystemKeyboard
{
    public const ulong kBackSpace = 0xff08;

    private static readonly Lazy<nint> _display = new(() =>
        XOpenDisplay(TestDisplay.Display) is var display and not 0 ? display : throw new InvalidOperationException($"The display {TestDisplay.Display} cannot be opened."));

    /// <summary>Presses and releases the key of that X keysym, both sent at once with no delay.</summary>
    public static void Tap(ulong keysym)
    {
        var keycode = XKeysymToKeycode(_display.Value, keysym);
        _ = XTestFakeKeyEvent(_display.Value, keycode, 1, 0);
        _ = XTestFakeKeyEvent(_display.Value, keycode, 0, 0);
        _ = XFlush(_display.Value);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
}
