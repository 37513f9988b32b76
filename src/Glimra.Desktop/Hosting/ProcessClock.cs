using System.Diagnostics;

namespace Glimra.Desktop.Hosting;

/// <summary>Time since the operating system started this process, the zero of every start-up figure the host logs.</summary>
internal static class ProcessClock
{
    private static readonly DateTime StartTime = ReadStartTime();

    public static double MillisecondsSinceStart => (DateTime.Now - StartTime).TotalMilliseconds;

    private static DateTime ReadStartTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.StartTime;
    }
}
