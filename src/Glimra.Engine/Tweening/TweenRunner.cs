/*
 * Keeps one runner per main loop, made and registered as a frame system when a tween or a query
 * first asks for it. Each frame it walks the active list, passes on the frame's time, and stops
 * tweens that completed or lost their target. A tween with a parent is skipped and then dropped
 * from the list, because its sequence renders it instead. The running flag sends additions to a
 * second list, so callbacks can't change the list being walked.
 */
using System.Runtime.CompilerServices;
using Glimra.Engine.Loop;

namespace Glimra.Engine.Tweening;

/// <summary>
/// Advances a loop's tweens in the tween phase by the frame's time. Tweens made while it runs
/// (in a completion callback, or by an await resuming) start playing in the next frame.
/// </summary>
internal sealed class TweenRunner : IFrameSystem
{
    private static readonly ConditionalWeakTable<MainLoop, TweenRunner> _runners = new();

    private readonly List<Tween> _active = [];
    private readonly List<Tween> _added = [];
    private bool _running;

    public float TimeScale { get; set; } = 1;

    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _active)
            {
                if (tween.IsActive && tween.Parent is null)
                    count++;
            }

            foreach (var tween in _added)
            {
                if (tween.IsActive && tween.Parent is null)
                    count++;
            }

            return count;
        }
    }

    public static TweenRunner For(MainLoop loop) =>
        _runners.GetValue(loop, static l =>
        {
            var runner = new TweenRunner();
            l.AddSystem(LoopPhase.Tweens, runner);
            return runner;
        });

    public void Add(Tween tween) => (_running ? _added : _active).Add(tween);

    public void RunFrame(MainLoop loop)
    {
        var delta = (double)loop.DeltaTime;
        _running = true;
        try
        {
            for (var i = 0; i < _active.Count; i++)
            {
                var tween = _active[i];
                if (!tween.IsActive || tween.Parent is not null)
                    continue;
                // Checked before advancing, so no accessor touches a destroyed target; awaiters
                // still resume, but the completion callback doesn't run.
                if (tween.TargetIsGone())
                {
                    tween.Stop();
                    continue;
                }

                tween.Advance(tween.IgnoreTimeScale ? delta : delta * TimeScale);
                // The completion callback has already run inside Advance; stopping adds the kill
                // callback and releases awaiters.
                if (tween.IsComplete)
                    tween.Stop();
            }
        }
        finally
        {
            // Runs even when a callback throws, so the flag is cleared and waiting tweens still
            // join the active list.
            _running = false;
            _active.RemoveAll(static t => !t.IsActive || t.Parent is not null);
            _active.AddRange(_added);
            _added.Clear();
        }
    }

    /// <summary>The tweens (not those inside sequences) of a target, active ones only.</summary>
    public void Collect(object target, List<Tween> into)
    {
        Collect(_active, target, into);
        Collect(_added, target, into);
    }

    private static void Collect(List<Tween> from, object target, List<Tween> into)
    {
        foreach (var tween in from)
        {
            if (tween.IsActive && tween.Parent is null && Equals(tween.Target, target))
                into.Add(tween);
        }
    }
}
