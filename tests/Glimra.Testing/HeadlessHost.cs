using System.Diagnostics;
using System.Runtime.CompilerServices;
using Glimra.Engine.Loop;
using Glimra.Engine.Scene;
using Microsoft.Extensions.Time.Testing;

namespace Glimra.Testing;

/// <summary>
/// Runs the real main loop without a window on a virtual clock: every frame advances the fake
/// clock by one fixed step, so seconds of app life pass in microseconds, the same way every run.
/// While it lives, the creating thread is the loop's main thread (its synchronization context is
/// installed there), so tests are plain synchronous methods that start work and then drive frames.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private static readonly TimeSpan RealWaitLimit = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan RealRunLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan SettleWait = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan HungWorkWait = TimeSpan.FromMilliseconds(5);
    private static int _liveHosts;
    private readonly SynchronizationContext? _previousContext;
    private bool _disposed;

    public HeadlessHost(FakeTimeProvider? clock = null, int framesPerSecond = 60)
    {
        KeepThreadsForCompletions();
        Clock = clock ?? new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.Zero));
        Step = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / framesPerSecond);
        _previousContext = SynchronizationContext.Current;
        Loop = new MainLoop(Clock);
        Loop.Attach();
    }

    public FakeTimeProvider Clock { get; }

    public MainLoop Loop { get; }

    public SceneTree Scene => Loop.Scene;

    /// <summary>Virtual time per frame.</summary>
    public TimeSpan Step { get; }

    public void RunFrames(int count)
    {
        EnsureDriving();
        for (var i = 0; i < count; i++)
            Frame();
    }

    /// <summary>Lets virtual time pass, frame by frame, whatever is in flight.</summary>
    public void Advance(TimeSpan time)
    {
        EnsureDriving();
        var frames = (long)Math.Ceiling(time.Ticks / (double)Step.Ticks);
        for (var i = 0; i < frames; i++)
            Frame();
    }

    /// <summary>
    /// Runs frames until the condition holds, letting virtual time pass while requests hang:
    /// while work is in flight each frame first gives it a moment of real time to come back, so
    /// a peer that stalls meets the request's time-outs on the virtual clock.
    /// </summary>
    public void RunPastHungWork(Func<bool> condition, TimeSpan virtualLimit, [CallerArgumentExpression(nameof(condition))] string? waitedFor = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        EnsureDriving();
        var start = Clock.GetUtcNow();
        while (!condition())
        {
            if (Clock.GetUtcNow() - start > virtualLimit)
                throw new TimeoutException($"{waitedFor} did not come within {virtualLimit} of virtual time.");
            FramePastHungWork();
        }
    }

    /// <summary>Lets virtual time pass the way <see cref="RunPastHungWork"/> does.</summary>
    public void AdvancePastHungWork(TimeSpan time)
    {
        EnsureDriving();
        var end = Clock.GetUtcNow() + time;
        while (Clock.GetUtcNow() < end)
            FramePastHungWork();
    }

    /// <summary>
    /// Runs frames until the task ends. While work tracked with <see cref="MainLoop.TrackExternal(Task)"/>
    /// is in flight and nothing has come back, virtual time stands still and the host waits for it
    /// in real time; to let virtual time run past a request that hangs, use <see cref="Advance"/>.
    /// </summary>
    public void RunUntil(Task task, TimeSpan? virtualLimit = null, [CallerArgumentExpression(nameof(task))] string? waitedFor = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        RunUntil(() => task.IsCompleted, virtualLimit, waitedFor);
        task.GetAwaiter().GetResult();
    }

    public T RunUntil<T>(Task<T> task, TimeSpan? virtualLimit = null, [CallerArgumentExpression(nameof(task))] string? waitedFor = null)
    {
        RunUntil((Task)task, virtualLimit, waitedFor);
        return task.Result;
    }

    /// <summary>
    /// Runs frames until the condition holds (checked after each frame), at most the virtual limit
    /// and, however slowly frames run, at most <see cref="RealRunLimit"/> of real time.
    /// </summary>
    public void RunUntil(Func<bool> condition, TimeSpan? virtualLimit = null, [CallerArgumentExpression(nameof(condition))] string? waitedFor = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        EnsureDriving();
        var limit = virtualLimit ?? TimeSpan.FromMinutes(10);
        var start = Clock.GetUtcNow();
        var realStart = Stopwatch.GetTimestamp();
        var settling = false;
        while (!condition())
        {
            if (Clock.GetUtcNow() - start > limit)
                throw new TimeoutException($"{waitedFor} did not come within {limit} of virtual time.");
            if (Stopwatch.GetElapsedTime(realStart) > RealRunLimit)
                throw new TimeoutException($"{waitedFor} did not come within {RealRunLimit} of real time.");
            if (Loop.PendingExternalWork > 0)
            {
                // Completions of work in flight run without a frame, so however the answers are
                // spread in real time, the same virtual time passes.
                if (!Loop.WaitForPostedWork(RealWaitLimit))
                    throw new TimeoutException($"Work in flight did not come back within {RealWaitLimit} of real time while waiting for {waitedFor}.");
                Loop.RunPostedWork();
                settling = true;
                continue;
            }

            // The awaiting code's continuation is posted a moment after the work's own end; let it
            // arrive before virtual time moves on.
            if (settling)
            {
                settling = false;
                if (Loop.WaitForPostedWork(SettleWait))
                {
                    Loop.RunPostedWork();
                    settling = true;
                    continue;
                }
            }

            Frame();
        }
    }

    public void Dispose()
    {
        if (!_disposed)
            Interlocked.Decrement(ref _liveHosts);
        _disposed = true;
        Loop.Detach();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }

    // A host blocks the thread that drives it, under xunit a pool thread, while the completions of
    // its work in flight need pool threads of their own. With every host of a parallel run blocking
    // one, the pool would add threads only slowly, and those completions, late in real time, would
    // let virtual time run on in the frames that wait for hung work.
    private static void KeepThreadsForCompletions()
    {
        var wanted = Interlocked.Increment(ref _liveHosts) + Environment.ProcessorCount;
        ThreadPool.GetMinThreads(out var workers, out var completionPorts);
        if (workers < wanted)
            ThreadPool.SetMinThreads(wanted, completionPorts);
    }

    // xunit runs each synchronous test method under a context of its own that counts what is posted
    // to it and, after the method returns, waits for all of it to run. Over a host made in the test
    // class's constructor, that context forwards to this loop, so a continuation posted after the
    // last frame is never run and the test never ends.
    private void EnsureDriving()
    {
        if (SynchronizationContext.Current != Loop.Context)
            throw new InvalidOperationException(
                "The headless host's loop is not the synchronization context of this thread. Make the host inside the test method, "
                + "not in the test class's constructor or a field initializer, and drive it from the thread that made it.");
    }

    private void FramePastHungWork()
    {
        if (Loop.PendingExternalWork > 0)
            Loop.WaitForPostedWork(HungWorkWait);
        Frame();
    }

    private void Frame()
    {
        Clock.Advance(Step);
        Loop.Tick();
    }
}
