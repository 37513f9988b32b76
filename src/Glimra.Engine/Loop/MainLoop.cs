using Glimra.Engine.Logging;

namespace Glimra.Engine.Loop;

/// <summary>
/// Owns the frame. One <see cref="Tick"/> runs the phases of <see cref="LoopPhase"/> in order;
/// the window host and the headless host call the same method.
/// Frame time is read from the <see cref="TimeProvider"/>: the system clock in the app, a
/// fake clock advanced one fixed step per frame in tests.
/// </summary>
public sealed class MainLoop
{
    private const int MaxPostedPerFrame = 100_000;

    /// <summary>
    /// The most frame time one frame hands on: after a stall (a suspended process, a debugger, a
    /// frame that slept) tweens, scrolling and countdowns move by this much, not by the stall.
    /// </summary>
    public const float MaxDeltaTime = 1f / 3;

    private static readonly AsyncLocal<MainLoop?> _ambient = new();
    private static MainLoop? _processLoop;

    private readonly List<IFrameSystem>[] _systems;
    private readonly LoopTimers _timers = new();
    private readonly List<(long Frame, TaskCompletionSource Source)> _nextFrame = [];
    private readonly List<(long Frame, TaskCompletionSource Source)> _nextFrameSwap = [];
    private readonly List<WaitUntilEntry> _waits = [];
    private readonly long _startTimestamp;
    private int _pendingExternal;
    private volatile bool _frameRequested;
    private int _mainThreadId;

    public MainLoop(TimeProvider clock)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _startTimestamp = clock.GetTimestamp();
        _systems = new List<IFrameSystem>[Enum.GetValues<LoopPhase>().Length];
        for (var i = 0; i < _systems.Length; i++)
            _systems[i] = [];
        Context = new MainLoopSynchronizationContext(this);
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The loop of the current async flow, else the process's loop.</summary>
    public static MainLoop Current =>
        _ambient.Value ?? _processLoop ?? throw new InvalidOperationException("No main loop is running.");

    public static MainLoop? CurrentOrNull => _ambient.Value ?? _processLoop;

    public TimeProvider Clock { get; }

    public MainLoopSynchronizationContext Context { get; }

    /// <summary>Seconds since the loop started, as of the start of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds between the start of the previous frame and this one, at most <see cref="MaxDeltaTime"/>.</summary>
    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Frames per second the host paces to; -1 lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Requests (HTTP and the like) in flight on other threads; see <see cref="TrackExternal"/>.</summary>
    public int PendingExternalWork => Volatile.Read(ref _pendingExternal);

    /// <summary>
    /// Whether the next frame has work of its own: next-frame awaiters, posted work, or a
    /// <see cref="RequestFrame"/>. A host that sleeps while nothing changes runs the next frame
    /// without sleeping when this holds.
    /// </summary>
    public bool HasWorkForNextFrame => _frameRequested || _nextFrame.Count > 0 || Context.HasWork;

    /// <summary>Whether work posted to the main thread waits for the next frame.</summary>
    public bool HasPostedWork => Context.HasWork;

    /// <summary>
    /// Asks for the next frame to come without sleeping (work that polls each frame). From another
    /// thread it also ends a host's <see cref="WaitForPostedWork"/>, though, unlike posted work, it
    /// asks for no frame sooner than its turn.
    /// </summary>
    public void RequestFrame()
    {
        _frameRequested = true;
        if (!IsMainThread)
            Context.Wake();
    }

    /// <summary>Real time until the first pending <see cref="Delay(TimeSpan, CancellationToken)"/> is due; null when none is pending.</summary>
    public TimeSpan? TimeToNextDelay() =>
        _timers.TryPeekDue(out var due) ? due - Clock.GetElapsedTime(_startTimestamp) : null;

    /// <summary>
    /// Makes this loop current for the calling flow and installs its synchronization context on
    /// the calling thread, which becomes the main thread.
    /// </summary>
    public void Attach(bool processWide = false)
    {
        _ambient.Value = this;
        if (processWide)
            _processLoop = this;
        _mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    public void Detach()
    {
        if (_ambient.Value == this)
            _ambient.Value = null;
        if (_processLoop == this)
            _processLoop = null;
        if (SynchronizationContext.Current == Context)
            SynchronizationContext.SetSynchronizationContext(null);
    }

    /// <summary>Runs the system once per frame in the phase, after those added before it, until the returned handle is disposed.</summary>
    public IDisposable AddSystem(LoopPhase phase, IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var systems = _systems[(int)phase];
        systems.Add(system);
        return new SystemRegistration(systems, system);
    }

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        var previous = SynchronizationContext.Current;
        if (previous != Context)
            SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            AdvanceFrameClock();
            RunSystems(LoopPhase.Platform);
            RunSystems(LoopPhase.Input);
            RunSystems(LoopPhase.Start);
            RunSystems(LoopPhase.Update);
            RunContinuations();
            RunSystems(LoopPhase.Tweens);
            RunSystems(LoopPhase.LateUpdate);
            RunSystems(LoopPhase.Layout);
            RunSystems(LoopPhase.Draw);
        }
        finally
        {
            if (previous != Context)
                SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Completes in the continuation phase of the next frame.</summary>
    public Task NextFrame()
    {
        var source = new TaskCompletionSource();
        _nextFrame.Add((FrameCount, source));
        return source.Task;
    }

    public Task Delay(int milliseconds, CancellationToken cancellation = default) =>
        Delay(TimeSpan.FromMilliseconds(milliseconds), cancellation);

    /// <summary>Completes in the first continuation phase at or after the loop's clock passes the delay.</summary>
    public Task Delay(TimeSpan delay, CancellationToken cancellation = default)
    {
        if (cancellation.IsCancellationRequested)
            return Task.FromCanceled(cancellation);
        var source = new TaskCompletionSource();
        var due = Clock.GetElapsedTime(_startTimestamp) + (delay < TimeSpan.Zero ? TimeSpan.Zero : delay);
        _timers.Add(due, source, cancellation);
        return source.Task;
    }

    /// <summary>Completes once the predicate holds; it is checked once per frame.</summary>
    public Task WaitUntil(Func<bool> predicate, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (predicate())
            return Task.CompletedTask;
        var source = new TaskCompletionSource();
        _waits.Add(new WaitUntilEntry(predicate, source, cancellation));
        return source.Task;
    }

    /// <summary>
    /// Marks work that completes on another thread, so a virtual-clock host knows to wait for it
    /// in real time instead of racing virtual time past it. The returned task completes on the loop,
    /// in the item that ends the tracking: code awaiting it there has run its next step before the
    /// work stops counting as in flight.
    /// </summary>
    public Task<T> TrackExternal<T>(Task<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (work.IsCompleted)
            return work;
        var tracked = new TaskCompletionSource<T>();
        Track(work, () => tracked.SetFromTask(work));
        return tracked.Task;
    }

    public Task TrackExternal(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (work.IsCompleted)
            return work;
        var tracked = new TaskCompletionSource();
        Track(work, () => tracked.SetFromTask(work));
        return tracked.Task;
    }

    private void Track(Task work, Action complete)
    {
        Interlocked.Increment(ref _pendingExternal);
        work.ContinueWith(
            static (_, state) =>
            {
                var (loop, _) = ((MainLoop, Action))state!;
                loop.Context.Post(static s =>
                {
                    var (loop, complete) = ((MainLoop, Action))s!;
                    try
                    {
                        complete();
                    }
                    finally
                    {
                        Interlocked.Decrement(ref loop._pendingExternal);
                    }
                }, state);
            },
            (this, complete),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>
    /// Runs the work posted to the main thread so far, without a frame: a virtual-clock host uses it
    /// to let completions of work in flight run while virtual time stands still.
    /// </summary>
    public void RunPostedWork()
    {
        var previous = SynchronizationContext.Current;
        if (previous != Context)
            SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Context.Drain(MaxPostedPerFrame);
        }
        finally
        {
            if (previous != Context)
                SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Blocks until work is posted from another thread, a frame is requested from one, or the real time runs out.</summary>
    public bool WaitForPostedWork(TimeSpan realTimeout) => Context.WaitForWork(realTimeout);

    private void AdvanceFrameClock()
    {
        _frameRequested = false;
        var now = Clock.GetElapsedTime(_startTimestamp).TotalSeconds;
        DeltaTime = FrameCount == 0 ? 0f : Math.Min((float)(now - Time), MaxDeltaTime);
        Time = now;
        FrameCount++;
    }

    private void RunSystems(LoopPhase phase)
    {
        var systems = _systems[(int)phase];
        for (var i = 0; i < systems.Count; i++)
        {
            try
            {
                systems[i].RunFrame(this);
            }
#pragma warning disable CA1031 // a failing system is logged; the frame goes on
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Exception(e, $"Unhandled error in the {phase} phase");
            }
        }
    }

    private void RunContinuations()
    {
        _timers.CompleteDue(Clock.GetElapsedTime(_startTimestamp));
        CompleteNextFrameAwaiters();
        CheckWaits();
        Context.Drain(MaxPostedPerFrame);
    }

    private void CompleteNextFrameAwaiters()
    {
        if (_nextFrame.Count == 0)
            return;
        // Awaiters added while completing belong to a later frame: swap lists first.
        _nextFrameSwap.AddRange(_nextFrame);
        _nextFrame.Clear();
        foreach (var (frame, source) in _nextFrameSwap)
        {
            if (frame < FrameCount)
                source.TrySetResult();
            else
                _nextFrame.Add((frame, source));
        }

        _nextFrameSwap.Clear();
    }

    private void CheckWaits()
    {
        for (var i = 0; i < _waits.Count; i++)
        {
            var wait = _waits[i];
            bool done;
            try
            {
                if (wait.Cancellation.IsCancellationRequested)
                {
                    wait.Source.TrySetCanceled(wait.Cancellation);
                    done = true;
                }
                else
                {
                    done = wait.Predicate();
                    if (done)
                        wait.Source.TrySetResult();
                }
            }
#pragma warning disable CA1031 // the predicate's error belongs to its awaiter
            catch (Exception e)
#pragma warning restore CA1031
            {
                wait.Source.TrySetException(e);
                done = true;
            }

            if (done)
            {
                _waits.RemoveAt(i);
                i--;
            }
        }
    }

    private readonly record struct WaitUntilEntry(Func<bool> Predicate, TaskCompletionSource Source, CancellationToken Cancellation);

    // Removing a system while its phase runs would skip the one after it: remove between frames.
    private sealed class SystemRegistration(List<IFrameSystem> systems, IFrameSystem system) : IDisposable
    {
        private bool _removed;

        public void Dispose()
        {
            if (_removed)
                return;
            _removed = true;
            systems.Remove(system);
        }
    }
}
