using Glimra.Engine.Logging;

namespace Glimra.Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline: <see cref="Append"/> after everything so far,
/// <see cref="Join"/> alongside the last one added, <see cref="Insert"/> at a time, with intervals
/// between. The sequence owns what it holds: those tweens play only through it, and a sequence
/// that loops with <see cref="LoopType.Restart"/> rewinds them at each new loop.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private double _lastStart;
    private int _lastLoop = -1;

    internal Sequence()
        : base(0, Ease.Linear)
    {
    }

    public Sequence Append(Tween tween)
    {
        var at = Duration;
        Add(tween, at);
        return this;
    }

    /// <summary>Starts with the tween added last.</summary>
    public Sequence Join(Tween tween)
    {
        Add(tween, _lastStart);
        return this;
    }

    public Sequence Insert(float at, Tween tween)
    {
        Add(tween, Math.Max(0, at));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _entries.Add(new Entry(null, callback, Math.Max(0, at), 0));
        Duration = Math.Max(Duration, Math.Max(0, at));
        return this;
    }

    private protected override void OnBegin()
    {
    }

    private protected override void ApplyLoopTime(int loop, double time)
    {
        if (_lastLoop >= 0 && loop != _lastLoop)
        {
            // Finish the loop that was playing, then start the new one (from the start, unless it goes back and forth).
            var forward = Forward(_lastLoop);
            RenderEntries(forward ? Duration : 0, forward);
            foreach (var entry in _entries)
                entry.Fired = false;
            if (LoopType != LoopType.Yoyo)
                RewindEntries();
        }

        _lastLoop = loop;
        var t = Duration <= 0 ? 1 : time / Duration;
        if (!Forward(loop))
            t = 1 - t;
        RenderEntries(Easing.Evaluate(Ease, (float)t) * Duration, Forward(loop));
    }

    private protected override void OnRewind()
    {
        _lastLoop = -1;
        RewindEntries();
    }

    private protected override void OnKilled()
    {
        foreach (var entry in _entries)
            entry.Tween?.Stop();
    }

    private bool Forward(int loop) => LoopType != LoopType.Yoyo || loop % 2 == 0;

    private void Add(Tween tween, double at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Parent is not null || tween.HasStarted || !tween.IsActive)
            throw new ArgumentException("Only a tween that has not started and is in no other sequence can join a sequence.", nameof(tween));
        if (tween.Loops < 0)
        {
            Log.Warning("A tween that loops for ever plays once inside a sequence.");
            tween.Loops = 1;
        }

        tween.Parent = this;
        _entries.Add(new Entry(tween, null, at, tween.Span));
        _lastStart = at;
        Duration = (float)Math.Max(Duration, at + tween.Span);
    }

    /// <summary>Shows every tween at a time of the timeline; callbacks fire when a forward pass reaches them.</summary>
    private void RenderEntries(double time, bool forward)
    {
        foreach (var entry in _entries)
        {
            if (entry.Callback is { } callback)
            {
                if (forward && time >= entry.Start && !entry.Fired)
                {
                    entry.Fired = true;
                    callback();
                }

                continue;
            }

            var tween = entry.Tween!;
            if (!tween.IsActive || tween.TargetIsGone() || (time < entry.Start && !tween.HasStarted))
                continue;
            var local = Math.Clamp(time - entry.Start, 0, entry.Span);
            if (local == tween.Position && tween.HasStarted)
                continue;
            tween.Render(local);
        }
    }

    private void RewindEntries()
    {
        // Backwards, so where two tweens drive one value the earlier start value wins.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            _entries[i].Fired = false;
            _entries[i].Tween?.Rewind();
        }
    }

    private sealed class Entry(Tween? tween, Action? callback, double start, double span)
    {
        public Tween? Tween { get; } = tween;

        public Action? Callback { get; } = callback;

        public double Start { get; } = start;

        public double Span { get; } = span;

        public bool Fired { get; set; }
    }
}
