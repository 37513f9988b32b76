using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace BareRaylibWindow;

/// <summary>
/// Opens a 450×900 window, draws one cleared frame, prints the time since the process started and exits;
/// with <c>--loop SECONDS</c> it then keeps clearing at 60 frames a second that long, the yardstick of CPU at rest.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(450, 900, "Bare Raylib window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }

        Clear();
        // Measured the same way as the app's own figure: the system's start time of this process.
        using var process = Process.GetCurrentProcess();
        var elapsed = DateTime.Now - process.StartTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame: {elapsed.TotalMilliseconds:0} ms after process start"));
        // The memory a window and a GL context cost by themselves, for comparison with the app's.
        var rss = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal)) : null;
        if (rss is not null)
            Console.WriteLine("Resident after the first frame: " + rss["VmRSS:".Length..].Trim());
        if (args is ["--loop", var text] && double.TryParse(text, CultureInfo.InvariantCulture, out var seconds))
        {
            Raylib.SetTargetFPS(60);
            var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
            while (Stopwatch.GetTimestamp() < until && !Raylib.WindowShouldClose())
                Clear();
        }

        Raylib.CloseWindow();
        return 0;
    }

    private static void Clear()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(21, 22, 28, 255));
        Raylib.EndDrawing();
    }
}
