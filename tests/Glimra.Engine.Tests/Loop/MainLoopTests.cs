/*
 * Checks the main loop's frame: the order of its phases, its clock, its awaitable delays and
 * frames, and how it treats failures and work on other threads. A HeadlessHost owns the loop and a
 * virtual clock, so time passes only as the test runs frames or advances it, and results can be
 * compared exactly or within a frame. Tasks awaited on the test's thread resume inside the loop's
 * frames, so a test must run frames before it looks at what they did.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Testing;

namespace Glimra.Engine.Tests.Loop;

public class MainLoopTests
{
    private sealed class Recorder(List<string> log, string name) : IFrameSystem
    {
        public void RunFrame(MainLoop loop) => log.Add(name);
    }

    /// <summary>
    /// Writes its lifecycle calls to the log. Log has to be set before the first frame, because
    /// Start and Update use it without a null check.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string>? Log { get; set; }

        protected override void Start() => Log!.Add("start");

        protected override void Update() => Log!.Add("update");

        protected override void LateUpdate() => Log!.Add("late");
    }

    [Fact]
    public void FrameRunsPhasesInOrder()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // The phases are added out of order on purpose, so the expected sequence can come only
        // from the phases themselves and not from the order of registration.
        foreach (var phase in new[] { LoopPhase.Draw, LoopPhase.Layout, LoopPhase.Tweens, LoopPhase.Input, LoopPhase.Platform })
            host.Loop.AddSystem(phase, new Recorder(log, phase.ToString()));
        new Node("probe", host.Scene.Root).AddComponent<Probe>().Log = log;
        // The scheduler is taken from the current synchronization context, so the continuation is
        // posted back to the loop instead of running on a pool thread. That gives it a fixed place
        // in the frame, after update and before the tweens.
        host.Loop.NextFrame().ContinueWith(_ => log.Add("continuation"), TaskScheduler.FromCurrentSynchronizationContext());

        host.RunFrames(1);

        Assert.Equal(["Platform", "Input", "start", "update", "continuation", "Tweens", "late", "Layout", "Draw"], log);
    }

    [Fact]
    public void ASystemRunsUntilItsHandleIsDisposedAndTheOthersOfItsPhaseKeepTheirOrder()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var first = host.Loop.AddSystem(LoopPhase.Input, new Recorder(log, "first"));
        var second = host.Loop.AddSystem(LoopPhase.Input, new Recorder(log, "second"));
        using var third = host.Loop.AddSystem(LoopPhase.Input, new Recorder(log, "third"));

        host.RunFrames(1);
        second.Dispose();
        // Disposing a handle a second time must do nothing; in particular it must not remove a
        // neighbour in the same phase.
        second.Dispose();
        host.RunFrames(1);
        first.Dispose();
        host.RunFrames(1);

        // Frame one runs all three systems, frame two runs first and third, and frame three runs
        // third alone.
        Assert.Equal(["first", "second", "third", "first", "third", "third"], log);
    }

    [Fact]
    public void VirtualClockDrivesTimeAndDelays()
    {
        using var host = new HeadlessHost();
        var done = new List<string>();
        async Task Wait(int ms, string name)
        {
            await host.Loop.Delay(ms);
            done.Add(name);
        }

        // The longest delay is started first, so the finishing order has to follow the due times.
        // The two equal delays must finish in the order they were started.
        Wait(1000, "second").Forget();
        Wait(500, "half").Forget();
        Wait(500, "half-again").Forget();

        host.Advance(TimeSpan.FromMilliseconds(499));
        Assert.Empty(done);
        // 499 + 17 = 516 ms, just past the 500 ms of the two shorter delays and well short of
        // 1000.
        host.Advance(TimeSpan.FromMilliseconds(17));
        Assert.Equal(["half", "half-again"], done);
        host.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(["half", "half-again", "second"], done);
        // The advances add up to 30.516 s; the range leaves room for time being moved in whole
        // frames.
        Assert.InRange(host.Loop.Time, 30.5, 30.6);
        Assert.Equal(1 / 60f, host.Loop.DeltaTime, 4);
    }

    [Fact]
    public void AStalledFrameMovesTweensByAtMostTheCappedDelta()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        // From 0 to 10 in 2 s at a linear ease is 5 units a second, so the distance moved in a
        // frame gives the delta the tween was handed.
        Tween.To(() => value, v => value = v, 10, 2).SetEase(Ease.Linear);
        host.RunFrames(2);
        var before = value;

        // The clock is moved by hand and the loop ticked directly, which makes a single frame see
        // all five seconds. Advancing through the host would spread them over many frames.
        host.Clock.Advance(TimeSpan.FromSeconds(5));
        host.Loop.Tick();

        Assert.Equal(MainLoop.MaxDeltaTime, host.Loop.DeltaTime);
        // With a cap of 1/3 s the tween moves about 1.67 units; without it, the tween would have
        // jumped to its end.
        Assert.Equal(10 / 2f * MainLoop.MaxDeltaTime, value - before, 3);
        Assert.InRange(host.Loop.Time, 5, 5.1); // the clock itself is not held back
        // The next frame has a normal delta again: the time cut off by the cap is dropped and not
        // paid back later.
        host.RunFrames(1);
        Assert.Equal(1 / 60f, host.Loop.DeltaTime, 4);
    }

    /// <summary>
    /// Three things are checked in turn as work for the next frame: a pending NextFrame, a
    /// requested frame and a posted callback. For the first two, a frame must also clear the flag
    /// again.
    /// </summary>
    [Fact]
    public void TheLoopSaysWhenTheNextFrameHasWorkOfItsOwn()
    {
        using var host = new HeadlessHost();
        host.RunFrames(1);
        Assert.False(host.Loop.HasWorkForNextFrame);

        var next = host.Loop.NextFrame();
        Assert.True(host.Loop.HasWorkForNextFrame);
        host.RunFrames(1);
        Assert.True(next.IsCompleted);
        Assert.False(host.Loop.HasWorkForNextFrame);

        host.Loop.RequestFrame();
        Assert.True(host.Loop.HasWorkForNextFrame);
        host.RunFrames(1);
        Assert.False(host.Loop.HasWorkForNextFrame);

        host.Loop.Context.Post(static _ => { }, null);
        Assert.True(host.Loop.HasWorkForNextFrame);
    }

    [Fact]
    public void AFrameRequestedFromAnotherThreadWakesAWaitingHost()
    {
        using var host = new HeadlessHost();
        host.RunFrames(1);

        var other = new Thread(host.Loop.RequestFrame);
        other.Start();
        // Joining the thread makes sure the request is already in, so a wait of zero is enough and
        // the test does not depend on timing.
        other.Join();

        Assert.True(host.Loop.WaitForPostedWork(TimeSpan.Zero));
        // Waking up does not use up the request; the frame it asked for is still due.
        Assert.True(host.Loop.HasWorkForNextFrame);
    }

    [Fact]
    public void TheTimeToTheNextDelayIsThatOfTheEarliest()
    {
        using var host = new HeadlessHost();
        Assert.Null(host.Loop.TimeToNextDelay());
        host.Loop.Delay(500).Forget();
        host.Loop.Delay(200).Forget();

        host.Advance(TimeSpan.FromMilliseconds(100));

        // The 200 ms delay has 100 ms left, although it was started second. The lower bound of 80
        // allows for the host overshooting by up to a frame of about 17 ms.
        Assert.InRange(host.Loop.TimeToNextDelay()!.Value.TotalMilliseconds, 80, 100);
        // Now 500 ms have passed in all, so both delays are over and there is no next one.
        host.Advance(TimeSpan.FromMilliseconds(400));
        Assert.Null(host.Loop.TimeToNextDelay());
    }

    [Fact]
    public void ContinuationsResumeOnTheMainThread()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        async Task Work()
        {
            // The awaited task runs on the pool and its result is ignored; what counts is the
            // thread on which the code after the await goes on.
            await host.Loop.TrackExternal(Task.Run(() => Environment.CurrentManagedThreadId)); // work on another thread
            threads.Add(Environment.CurrentManagedThreadId);
            await host.Loop.NextFrame();
            threads.Add(Environment.CurrentManagedThreadId);
        }

        host.RunUntil(Work());

        Assert.Equal([mainThread, mainThread], threads);
    }

    [Fact]
    public void NextFrameAndWaitUntilResolveOncePerFrame()
    {
        using var host = new HeadlessHost();
        var flag = false;
        var frames = new List<long>();
        async Task Chain()
        {
            await host.Loop.NextFrame();
            frames.Add(host.Loop.FrameCount);
            await host.Loop.NextFrame();
            frames.Add(host.Loop.FrameCount);
            await host.Loop.WaitUntil(() => flag);
            frames.Add(host.Loop.FrameCount);
        }

        var task = Chain();
        host.RunFrames(5);
        // The second NextFrame is asked for during frame 1 and completes in frame 2, not at once.
        // Frames 3 to 5 find the flag still false, so WaitUntil ends only in frame 6.
        Assert.Equal([1, 2], frames);
        flag = true;
        host.RunFrames(1);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal([1, 2, 6], frames);
    }

    [Fact]
    public void CancelledDelayCancelsItsTask()
    {
        using var host = new HeadlessHost();
        using var cancel = new CancellationTokenSource();
        var delay = host.Loop.Delay(1000, cancel.Token);
        cancel.Cancel();
        // One frame is far less than the delay's 1000 ms, so the task can have ended only through
        // the cancellation.
        host.RunFrames(1);
        Assert.True(delay.IsCanceled);
    }

    [Fact]
    public void ForgetLogsFailuresButNotCancellation()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        async Task Fail()
        {
            // Waiting for a frame first makes the failure happen after Forget has been called, so
            // it has to be noticed later, when the task ends.
            await host.Loop.NextFrame();
            throw new InvalidOperationException("boom");
        }

        Fail().Forget();
        Task.FromCanceled(new CancellationToken(true)).Forget();
        host.RunFrames(2);

        // Exactly one error may be logged: the failure. The cancelled task must add none.
        var error = Assert.Single(log.Lines.Messages(LogLevel.Error));
        Assert.Contains("boom", error, StringComparison.Ordinal);
    }

    [Fact]
    public void FailingSystemIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var ran = new List<string>();
        // The throwing system sits in an earlier phase than the recorder, so a frame cut short by
        // the exception would leave the list empty.
        host.Loop.AddSystem(LoopPhase.Input, new Throwing());
        host.Loop.AddSystem(LoopPhase.Draw, new Recorder(ran, "draw"));
        host.RunFrames(1);
        Assert.Equal(["draw"], ran);
        Assert.True(log.Contains(LogLevel.Error, "Input phase"));
    }

    [Fact]
    public void RunUntilWaitsForRealWorkWithoutRacingVirtualTime()
    {
        using var host = new HeadlessHost();
        var before = host.Clock.GetUtcNow();
        // The gate keeps the background task unfinished until a pool thread opens it, so RunUntil
        // meets work whose end depends on real time.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var slow = host.Loop.TrackExternal(Task.Run(async () =>
        {
            await gate.Task;
            return 7;
        }));
        ThreadPool.QueueUserWorkItem(_ => gate.SetResult());

        Assert.Equal(7, host.RunUntil(slow));
        // While it waits for the real work, the host may move the virtual clock by at most two
        // steps. If it kept running frames instead, delays in the scene would fall due according
        // to how slow the machine is.
        Assert.True(host.Clock.GetUtcNow() - before <= host.Step * 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CodeAwaitingTrackedWorkRunsItsNextStepBeforeTheWorkStopsCountingAsInFlight(bool faults)
    {
        using var host = new HeadlessHost();
        var work = new TaskCompletionSource<int>();
        // Stays at -1 if the awaiting code never resumes, which keeps that case apart from a real
        // count of 0.
        var pendingWhenResumed = -1;
        async Task AwaitWork()
        {
            try
            {
                await host.Loop.TrackExternal(work.Task);
            }
            catch (InvalidOperationException)
            {
            }

            pendingWhenResumed = host.Loop.PendingExternalWork;
        }

        var awaiting = AwaitWork();
        // The work ends on another thread, which is joined before the loop runs again, so the
        // result is already there when the host starts to wait.
        var ending = new Thread(() =>
        {
            if (faults)
                work.SetException(new InvalidOperationException("lost"));
            else
                work.SetResult(1);
        });
        ending.Start();
        ending.Join();
        host.RunUntil(() => host.Loop.PendingExternalWork == 0);

        // A host that waits until nothing is in flight sees what the answer's handler did.
        Assert.Equal(1, pendingWhenResumed);
        Assert.True(awaiting.IsCompletedSuccessfully);
    }

    private sealed class Throwing : IFrameSystem
    {
        public void RunFrame(MainLoop loop) => throw new InvalidOperationException("system failed");
    }
}
