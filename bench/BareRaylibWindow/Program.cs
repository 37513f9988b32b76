using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace BareRaylibWindow;

/// <summary>Opens a 450×900 window, draws one cleared frame, prints the time since the process started and exits.</summary>
internal static class Program
{
    private static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(450, 900, "Bare Raylib window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(21, 22, 28, 255));
        Raylib.EndDrawing();
        // Measured the same way as the app's own figure: the system's start time of this process.
        using var process = Process.GetCurrentProcess();
        var elapsed = DateTime.Now - process.StartTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame: {elapsed.TotalMilliseconds:0} ms after process start"));
        // The memory a window and a GL context cost by themselves, for comparison with the app's.
        var rss = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal)) : null;
        if (rss is not null)
            Console.WriteLine("Resident after the first frame: " + rss["VmRSS:".Length..].Trim());
        Raylib.CloseWindow();
        return 0;
    }
}
