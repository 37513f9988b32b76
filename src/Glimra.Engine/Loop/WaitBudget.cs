using System.Globalization;

namespace Glimra.Engine.Loop;

/// <summary>
/// A span of time that several waits share, one after the other: each waits at most what is
/// left, and the time it waited is spent whether or not the work ended. Work that runs past its
/// wait is not stopped; whoever started it decides what its late end does.
/// </summary>
public sealed class WaitBudget
{
    private int _waits;
    private long _waitingSince;

    /// <exception cref="ArgumentOutOfRangeException">The limit is negative.</exception>
    public WaitBudget(TimeSpan limit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, TimeSpan.Zero);
        Limit = limit;
        Remaining = limit;
    }

    public TimeSpan Limit { get; }

    public TimeSpan Remaining { get; private set; }

    /// <summary>How long, on the clock given, the waits running now have been waiting; zero when none is.</summary>
    public TimeSpan Waited(TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return _waits > 0 ? clock.GetElapsedTime(_waitingSince) : TimeSpan.Zero;
    }

    /// <summary>The limit as a log line shows it: "3 s".</summary>
    public string LimitText => string.Create(CultureInfo.InvariantCulture, $"{Limit.TotalSeconds:0.#} s");

    /// <summary>
    /// Waits, on the current loop's clock, until the work ends or the budget is spent. True when
    /// the work ended in time; a failed work counts as ended, so await it to see its error.
    /// </summary>
    public async Task<bool> Bound(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (work.IsCompleted)
            return true;
        if (Remaining <= TimeSpan.Zero)
            return false;
        var loop = MainLoop.Current;
        var started = loop.Clock.GetTimestamp();
        if (_waits++ == 0)
            _waitingSince = started;
        using var stopTimer = new CancellationTokenSource();
        var timer = loop.Delay(Remaining, stopTimer.Token);
        try
        {
            await Task.WhenAny(work, timer);
        }
        finally
        {
            _waits--;
        }

        // Inline, not CancelAsync: a hop off the loop would let a virtual clock run on meanwhile.
        stopTimer.Cancel();
        var waited = loop.Clock.GetElapsedTime(started);
        Remaining = waited >= Remaining ? TimeSpan.Zero : Remaining - waited;
        return work.IsCompleted;
    }
}
