using System.Numerics;
using System.Runtime.CompilerServices;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;

namespace Glimra.Engine.Tweening;

/// <summary>
/// Something that changes over time on the loop's clock: a single value (<see cref="Tweener{T}"/>)
/// or a <see cref="Sequence"/> of them. A tween plays from the frame it is made, after its delay,
/// for its duration times its loops, and then completes and is killed. It is awaitable: the await
/// resumes in the tween phase when it completes or is killed (a kill does not throw). Being
/// awaitable, a tween started and left inside an async method is discarded with <c>_ =</c>.
/// </summary>
public abstract class Tween
{
    // Frame times add up in floating point; an end this close counts as reached.
    private const double EndSlack = 1e-6;

    private double _position;
    private bool _started;
    private bool _completed;
    private bool _killed;
    private TaskCompletionSource? _done;

    private protected Tween(float duration, Ease ease)
    {
        Duration = Math.Max(0, duration);
        Ease = ease;
    }

    /// <summary>What the tween animates; <see cref="Tweens.Kill"/> finds tweens by it. A destroyed target stops its tweens.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; internal set; }

    /// <summary>How many times it plays; -1 plays for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    public bool IgnoreTimeScale { get; internal set; }

    public bool IsPlaying { get; private set; } = true;

    /// <summary>Not yet killed (a completed tween is killed).</summary>
    public bool IsActive => !_killed;

    public bool IsComplete => _completed;

    public int CompletedLoops { get; private set; }

    /// <summary>Seconds played since the delay ran out.</summary>
    public float Elapsed => (float)Math.Max(0, _position - Delay);

    internal Sequence? Parent { get; set; }

    internal bool HasStarted => _started;

    internal double Position => _position;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double Span => Loops < 0 ? double.PositiveInfinity : Delay + (Duration * Math.Max(1, Loops));

    internal Action? StartCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    internal Action? CompleteCallback { get; set; }

    internal Action? KillCallback { get; set; }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Delegate(getter, setter, end, duration, Lerps.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Delegate(getter, setter, end, duration, Lerps.Vector);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Delegate(getter, setter, end, duration, Lerps.Color);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Delegate(getter, setter, end, duration, Lerps.Int);

    /// <summary>An empty sequence on the current loop, to append tweens to.</summary>
    public static Sequence Sequence() => Play(new Sequence(), MainLoop.Current);

    /// <summary>Completes when every tween has completed or been killed.</summary>
    public static Task WhenAll(params Tween[] tweens)
    {
        ArgumentNullException.ThrowIfNull(tweens);
        return WhenAll((IEnumerable<Tween>)tweens);
    }

    public static Task WhenAll(IEnumerable<Tween> tweens)
    {
        ArgumentNullException.ThrowIfNull(tweens);
        var tasks = new List<Task>();
        foreach (var tween in tweens)
            tasks.Add(tween.AsTask());
        return Task.WhenAll(tasks);
    }

    public void Pause() => IsPlaying = false;

    public void Play() => IsPlaying = !_killed;

    /// <summary>Stops the tween where it is, or first jumps it to its end with <paramref name="complete"/>. A tween inside a sequence goes with its sequence.</summary>
    public void Kill(bool complete = false)
    {
        if (Parent is not null || _killed)
            return;
        if (complete)
            Complete();
        else
            Stop();
    }

    /// <summary>Jumps to the end (of the current loop, for endless loops), completes and is killed.</summary>
    public void Complete()
    {
        if (Parent is not null || _killed)
            return;
        Begin();
        var loop = Loops < 0 ? CurrentLoop() : Math.Max(1, Loops) - 1;
        CompletedLoops = loop + 1;
        ApplyLoopTime(loop, Duration);
        UpdateCallback?.Invoke();
        MarkComplete();
        Stop();
    }

    /// <summary>Completes when the tween completes or is killed; already completed once it is no longer active.</summary>
    public Task AsTask()
    {
        if (_killed)
            return Task.CompletedTask;
        _done ??= new TaskCompletionSource();
        return _done.Task;
    }

    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    internal static T Play<T>(T tween, MainLoop loop) where T : Tween
    {
        TweenRunner.For(loop).Add(tween);
        return tween;
    }

    /// <summary>Advances a tween the runner owns by a frame's time.</summary>
    internal void Advance(double delta)
    {
        if (!IsPlaying || _killed)
            return;
        Render(_position + delta);
    }

    /// <summary>Shows the tween as it is at a time since it was made (delay included).</summary>
    internal void Render(double position)
    {
        _position = position;
        if (position < Delay)
            return;
        Begin();
        var local = position - Delay;
        bool reachedEnd;
        int loop;
        double time;
        var loops = Math.Max(1, Loops);
        if (Duration <= 0 || (Loops >= 0 && local >= (Duration * loops) - EndSlack))
        {
            reachedEnd = Loops >= 0 || Duration <= 0;
            loop = Loops < 0 ? 0 : loops - 1;
            time = Duration;
        }
        else
        {
            reachedEnd = false;
            loop = (int)Math.Floor(local / Duration);
            time = local - (loop * (double)Duration);
        }

        CompletedLoops = reachedEnd ? loops : loop;
        ApplyLoopTime(loop, time);
        UpdateCallback?.Invoke();
        if (reachedEnd)
            MarkComplete();
        else
            _completed = false;
    }

    /// <summary>Back to the start value, as if it had not played (a restarting sequence rewinds its tweens).</summary>
    internal void Rewind()
    {
        _position = 0;
        _completed = false;
        CompletedLoops = 0;
        if (_started)
            OnRewind();
    }

    /// <summary>Kills without completing: callbacks, then awaiters.</summary>
    internal void Stop()
    {
        if (_killed)
            return;
        _killed = true;
        IsPlaying = false;
        OnKilled();
        KillCallback?.Invoke();
        _done?.TrySetResult();
    }

    internal bool TargetIsGone() => Target is Component { IsDestroyed: true } or Node { IsDestroyed: true };

    /// <summary>Captures the start values when the tween first plays (after its delay).</summary>
    private protected abstract void OnBegin();

    /// <summary>Shows one loop at a time within it (0..Duration, before the loop type's direction is applied).</summary>
    private protected abstract void ApplyLoopTime(int loop, double time);

    private protected abstract void OnRewind();

    private protected virtual void OnKilled()
    {
    }

    /// <summary>Progress through one loop after the loop type and the ease: yoyo loops run backwards on odd loops, incremental ones add up.</summary>
    private protected float Progress(int loop, double time)
    {
        var t = Duration <= 0 ? 1f : (float)Math.Clamp(time / Duration, 0, 1);
        if (LoopType == LoopType.Yoyo && loop % 2 == 1)
            t = 1 - t;
        var eased = Easing.Evaluate(Ease, t);
        return LoopType == LoopType.Incremental ? loop + eased : eased;
    }

    private static Tweener<T> Delegate<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Play(new StateTweener<(Func<T> Get, Action<T> Set), T>((getter, setter), static s => s.Get(), static (s, v) => s.Set(v), end, duration, lerp), MainLoop.Current);
    }

    private int CurrentLoop() => Duration <= 0 ? 0 : (int)Math.Floor(Math.Max(0, _position - Delay) / Duration);

    private void Begin()
    {
        if (_started)
            return;
        _started = true;
        OnBegin();
        StartCallback?.Invoke();
    }

    private void MarkComplete()
    {
        if (_completed)
            return;
        _completed = true;
        CompleteCallback?.Invoke();
    }
}
