using System.Runtime.InteropServices;

namespace Glimra.Desktop.Tests.Harness;

/// <summary>
/// A client connection to an X display. An X server started without "-noreset" resets when its
/// last client leaves, which it does between two window tests, and a window opened during that
/// reset brings the host down; while one connection stays open, the last client never leaves.
/// </summary>
internal sealed partial class XDisplayConnection : IDisposable
{
    private const string kLibrary = "libX11.so.6";
    private nint _display;

    private XDisplayConnection(nint display) => _display = display;

    /// <summary>Connects to the display (":1" and the like); null when it cannot be reached.</summary>
    public static XDisplayConnection? TryOpen(string display)
    {
        nint handle;
        try
        {
            handle = XOpenDisplay(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }

        return handle == 0 ? null : new XDisplayConnection(handle);
    }

    /// <summary>The atom of that name, made when <paramref name="make"/>; 0 when it does not exist. A round trip to the server.</summary>
    public ulong Atom(string name, bool make)
    {
        ObjectDisposedException.ThrowIf(_display == 0, this);
        return XInternAtom(_display, name, make ? 0 : 1);
    }

    public void Dispose()
    {
        if (_display == 0)
            return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport(kLibrary, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(kLibrary)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(kLibrary, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
}
