using System.Runtime.InteropServices;
using Glimra.Engine.Logging;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// Every primary-button press and release the X server sees, in order, read from the input
/// extension's raw events on a connection of our own. The window library keeps only the button's
/// state per frame, which loses a press and release that both come between two frames (a touchpad
/// tap, a scripted click); raw events are delivered to every client that asks, whoever holds the grab.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const int kRawButtonPress = 15;
    private const int kRawButtonRelease = 16;
    private const int kPrimaryButton = 1;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly List<bool> _changes = [];

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Null where there is no X server or it lacks version 2 of the input extension.</summary>
    public static X11RawButtons? TryOpen()
    {
        try
        {
            var display = X11RawEvents.Open(kRawButtonPress, kRawButtonRelease, out var opcode);
            return display == 0 ? null : new X11RawButtons(display, opcode);
        }
        catch (DllNotFoundException e)
        {
            Log.Info($"Quick clicks are read from the window's state only: {e.Message}");
            return null;
        }
    }

    /// <summary>The primary button's changes since the last call, oldest first (true = down).</summary>
    public IReadOnlyList<bool> Drain()
    {
        _changes.Clear();
        var ev = stackalloc byte[X11RawEvents.kEventSize];
        while (X11RawEvents.XPending(_display) > 0)
        {
            X11RawEvents.XNextEvent(_display, ev);
            if (*(int*)ev != X11RawEvents.kGenericEvent || XGetEventData(_display, ev) == 0)
                continue;
            // XGenericEventCookie: extension at 32, evtype at 36, data at 48; XIRawEvent: detail at 56.
            var evtype = *(int*)(ev + 36);
            var data = *(byte**)(ev + 48);
            if (*(int*)(ev + 32) == _opcode && evtype is kRawButtonPress or kRawButtonRelease && *(int*)(data + 56) == kPrimaryButton)
                _changes.Add(evtype == kRawButtonPress);
            XFreeEventData(_display, ev);
        }

        return _changes;
    }

    public void Dispose() => X11RawEvents.XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, byte* cookie);
}
