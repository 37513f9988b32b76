using System.Diagnostics;
using Glimra.Engine.Loop;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// Paces the window's frames, and sleeps between them while nothing changes. After a shown frame it
/// waits out the frame's period; after a frame that changed nothing and left no work for the next, it
/// sleeps until the first due delay, at most <see cref="IdleCheck"/>. Meanwhile it reads the window's
/// input once a period, unless an <see cref="X11InputWatch"/> tells it of input: then it reads it once
/// a period only for <see cref="InputFollowUp"/> after the user's last input, and frames in between
/// read it only now and then (<see cref="PlatformSystem.SkipReadIfRecent"/>). Either wait ends early
/// when work is posted from another thread, so an answer is shown in the frame it comes instead of a
/// frame later.
/// </summary>
internal sealed class FrameSleeper : IDisposable
{
    /// <summary>
    /// The longest sleep: components that poll in their update (a countdown, a caret's blink) still
    /// run this often, well under the loop's largest frame delta.
    /// </summary>
    public static readonly TimeSpan IdleCheck = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// How long after the user's last input the window's input is still read once a period: the
    /// window's own events may come a moment after the watch's, and key repeats come to the window only.
    /// </summary>
    public static readonly TimeSpan InputFollowUp = TimeSpan.FromMilliseconds(250);

    private static readonly long FollowUpTicks = (long)(InputFollowUp.TotalSeconds * Stopwatch.Frequency);

    private readonly MainLoop _loop;
    private readonly PlatformSystem _platform;
    private readonly X11InputWatch? _watch;
    private long _frameStart;

    public FrameSleeper(MainLoop loop, PlatformSystem platform)
    {
        _loop = loop;
        _platform = platform;
        // Input that comes after a quiet spell wakes the sleep; within the follow-up each period reads it anyway.
        _watch = X11InputWatch.TryStart(loop.RequestFrame, InputFollowUp / 2);
    }

    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    /// <param name="shown">Whether the frame was presented.</param>
    /// <param name="busy">Whether the next frame should come at the full rate even when nothing changes.</param>
    public void Wait(bool shown, bool busy, int framesPerSecond)
    {
        var period = Stopwatch.Frequency / Math.Max(1, framesPerSecond);
        var wake = _frameStart + period;
        if (!shown && !busy)
        {
            var idle = _loop.TimeToNextDelay() is { } due && due < IdleCheck ? due : IdleCheck;
            wake = Math.Max(wake, Stopwatch.GetTimestamp() + (long)(idle.TotalSeconds * Stopwatch.Frequency));
        }

        Sleep(shown, wake, period);
        // No input came: a frame after one that was not shown need not read the window again so soon.
        if (!shown && Quiet())
            _platform.SkipReadIfRecent();
    }

    public void Dispose() => _watch?.Dispose();

    private void Sleep(bool shown, long wake, long period)
    {
        // A stream of posted work wakes frames at most four times a period.
        var earliest = _frameStart + (period / 4);
        while (true)
        {
            var remaining = wake - Stopwatch.GetTimestamp();
            if (remaining <= 0)
                return;
            // A shown frame fetched the window's events already; a frame that was not must poll them,
            // unless the watch tells of input.
            var quiet = Quiet();
            var slice = WholeMilliseconds(shown || quiet ? remaining : Math.Min(remaining, period));
            // The wait counts whole milliseconds: what is less than half of one is due now, as
            // waiting for it would only spin.
            if (slice == TimeSpan.Zero)
                return;
            if (_loop.WaitForPostedWork(slice))
            {
                if (!_loop.HasPostedWork)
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

            if (!shown && !quiet && _platform.PollAhead())
                return;
        }
    }

    private static TimeSpan WholeMilliseconds(long ticks) =>
        TimeSpan.FromMilliseconds(Math.Round(ticks * 1000.0 / Stopwatch.Frequency));

    private bool Quiet() => _watch is { } watch && Stopwatch.GetTimestamp() - watch.LastInput > FollowUpTicks;
}
