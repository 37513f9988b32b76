using System.Runtime.InteropServices;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened. Raylib crashes the process when its window system fails to start,
/// so on Linux the X server is asked first, the same way the window system would ask it.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>True when a window can be opened; otherwise why not.</summary>
    public static bool IsAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "DISPLAY is not set";
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }

        // The library stays loaded: the window system loads it anyway, and unloading it can leave
        // per-thread clean-up pointing into unmapped code.
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var connection = open(0);
        if (connection == 0)
        {
            reason = $"the X server at DISPLAY={display} cannot be reached";
            return false;
        }

        close(connection);
        return true;
    }
}
