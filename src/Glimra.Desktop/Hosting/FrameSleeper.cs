using System.Diagnostics;
using Glimra.Engine.Loop;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// Paces the window's frames, and sleeps between them while nothing changes. After a shown frame it
/// waits out the frame's period; after a frame that changed nothing and left no work for the next, it
/// sleeps until the first due delay, at most <see cref="IdleCheck"/>, reading the window's input once
/// a period meanwhile. Either wait ends early when work is posted from another thread, so an answer
/// is shown in the frame it comes instead of a frame later.
/// </summary>
internal sealed class FrameSleeper(MainLoop loop, PlatformSystem platform)
{
    /// <summary>
    /// The longest sleep: components that poll in their update (a countdown, a caret's blink) still
    /// run this often, well under the loop's largest frame delta.
    /// </summary>
    public static readonly TimeSpan IdleCheck = TimeSpan.FromMilliseconds(50);

    private long _frameStart;

    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    /// <param name="shown">Whether the frame was presented.</param>
    /// <param name="busy">Whether the next frame should come at the full rate even when nothing changes.</param>
    public void Wait(bool shown, bool busy, int framesPerSecond)
    {
        var period = Stopwatch.Frequency / Math.Max(1, framesPerSecond);
        var wake = _frameStart + period;
        if (!shown && !busy)
        {
            var idle = loop.TimeToNextDelay() is { } due && due < IdleCheck ? due : IdleCheck;
            wake = Math.Max(wake, Stopwatch.GetTimestamp() + (long)(idle.TotalSeconds * Stopwatch.Frequency));
        }

        // A stream of posted work wakes frames at most four times a period.
        var earliest = _frameStart + (period / 4);
        while (true)
        {
            var remaining = wake - Stopwatch.GetTimestamp();
            if (remaining <= 0)
                return;
            // A shown frame fetched the window's events already; a frame that was not must poll them.
            var slice = shown ? remaining : Math.Min(remaining, period);
            if (loop.WaitForPostedWork(Stopwatch.GetElapsedTime(0, slice)))
            {
                if (!loop.HasPostedWork)
                {
                    // A frame was asked for: no more sleep, but it keeps the pace.
                    wake = Math.Min(wake, _frameStart + period);
                    continue;
                }

                var early = earliest - Stopwatch.GetTimestamp();
                if (early > 0)
                    Thread.Sleep(Stopwatch.GetElapsedTime(0, early));
                return;
            }

            if (!shown && platform.PollAhead())
                return;
        }
    }
}
