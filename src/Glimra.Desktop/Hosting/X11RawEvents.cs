using System.Runtime.InteropServices;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// A connection of our own to the X server that receives raw input events of the input extension
/// (version 2) from every device, whoever holds the grab, and the Xlib calls its readers share.
/// </summary>
internal static unsafe partial class X11RawEvents
{
    public const int kGenericEvent = 35;
    public const int kEventSize = 192;
    private const int kAllMasterDevices = 1;

    /// <summary>
    /// Opens a connection that receives the raw event types from <paramref name="first"/> to
    /// <paramref name="last"/>; 0 where there is no X server or it lacks the extension's version 2.
    /// Throws <see cref="DllNotFoundException"/> where Xlib or libXi are missing.
    /// </summary>
    public static nint Open(int first, int last, out int opcode)
    {
        opcode = 0;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return 0;
        var display = XOpenDisplay(null);
        if (display == 0)
            return 0;
        int major = 2, minor = 2;
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
        {
            XCloseDisplay(display);
            return 0;
        }

        var bits = stackalloc byte[4];
        for (var type = first; type <= last; type++)
            bits[type >> 3] |= (byte)(1 << (type & 7));
        var mask = new EventMask { DeviceId = kAllMasterDevices, Length = 4, Bits = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
        {
            XCloseDisplay(display);
            return 0;
        }

        XFlush(display);
        return display;
    }

    [LibraryImport("libX11.so.6")]
    public static partial void XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    public static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    public static partial void XNextEvent(nint display, byte* ev);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial void XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nint window, EventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }
}
