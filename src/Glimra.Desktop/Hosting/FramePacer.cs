using System.Diagnostics;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// Holds frames to a rate without a display's vertical sync: sleeps for most of the wait and spins the
/// last moment, since a plain sleep overshoots by up to a scheduler tick.
/// </summary>
internal sealed class FramePacer
{
    private static readonly long SpinBelow = Stopwatch.Frequency / 500; // 2 ms
    private long _deadline;

    public void Wait(int framesPerSecond)
    {
        var period = Stopwatch.Frequency / Math.Max(1, framesPerSecond);
        var now = Stopwatch.GetTimestamp();
        // After a stall, start counting again rather than rushing frames to catch up.
        if (_deadline == 0 || now - _deadline > period)
            _deadline = now;
        _deadline += period;
        while (true)
        {
            var remaining = _deadline - Stopwatch.GetTimestamp();
            if (remaining <= 0)
                return;
            if (remaining > SpinBelow)
                Thread.Sleep(TimeSpan.FromTicks((remaining - SpinBelow) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            else
                Thread.SpinWait(64);
        }
    }
}
