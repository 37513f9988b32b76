/*
 * Tests which dispatches a DebounceDispatcher lets through, and when. The outcome depends on the
 * action's identity: one delegate dispatched repeatedly runs once per dispatch, while in a burst
 * of new delegates only the last one runs. Timeline supplies the loop, records dispatch and run
 * times on its virtual clock and compares them.
 */
using CorvelSdk;
using Glimra.Testing;

namespace Glimra.Tests.Sdk;

public sealed class DebounceDispatcherTests
{
    [Fact]
    public void ASharedActionRunsOnceForEveryDispatchEachAfterItsDelay()
    {
        using var timeline = new Timeline();
        var dispatcher = new DebounceDispatcher(500);
        // Created once and reused, so every dispatch passes the same delegate. Dispatches at about
        // 0, 100 and 200 ms lead to runs at about 500, 600 and 700 ms.
        Action shared = () => timeline.Note("save");

        timeline.DispatchEvery100Ms(3, () => dispatcher.Dispatch(shared));
        timeline.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(["save", "save", "save"], timeline.Runs.Select(r => r.Name));
        timeline.AssertRanAfter([0, 1, 2], 500);
    }

    [Fact]
    public void FreshActionsLeaveOnlyTheLastOfABurstToRun()
    {
        using var timeline = new Timeline();
        var dispatcher = new DebounceDispatcher(200);
        var n = 0;

        timeline.DispatchEvery100Ms(3, () =>
        {
            // The name is fixed at dispatch time, and capturing it makes a new delegate for each
            // call. The burst ends at about 200 ms, so the one run comes at about 400 ms.
            var name = $"save {++n}";
            dispatcher.Dispatch(() => timeline.Note(name));
        });
        timeline.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(["save 3"], timeline.Runs.Select(r => r.Name));
        timeline.AssertRanAfter([2], 200);
    }

    /// <summary>A loop on the virtual clock that notes when actions were dispatched and when they ran.</summary>
    private sealed class Timeline : IDisposable
    {
        private readonly DateTimeOffset _start;
        private readonly List<double> _dispatchedAtMs = [];

        /// <summary>
        /// Host is set by its property initializer, which runs before this constructor body, so the
        /// clock can already be read.
        /// </summary>
        public Timeline() => _start = Host.Clock.GetUtcNow();

        public HeadlessHost Host { get; } = new();

        public List<(string Name, double AtMs)> Runs { get; } = [];

        public void DispatchEvery100Ms(int count, Action dispatch)
        {
            for (var i = 0; i < count; i++)
            {
                // There is no wait before the first dispatch or after the last, so three
                // dispatches span about 200 ms.
                if (i > 0)
                    Host.RunUntil(Host.Loop.Delay(100));
                // Notes the clock's actual time instead of i * 100, because a delay ends on a
                // frame and may overshoot.
                _dispatchedAtMs.Add(ElapsedMs());
                dispatch();
            }
        }

        public void Note(string name) => Runs.Add((name, ElapsedMs()));

        // Run i follows dispatch dispatches[i] by the delay, give or take the frame in which the delay ends.
        public void AssertRanAfter(int[] dispatches, double delayMs)
        {
            // Checking the count first keeps the index into Runs valid and catches surplus runs.
            // With dispatches [2], the only run is measured against the third dispatch.
            Assert.Equal(dispatches.Length, Runs.Count);
            for (var i = 0; i < dispatches.Length; i++)
                Assert.InRange(Runs[i].AtMs - _dispatchedAtMs[dispatches[i]], delayMs, delayMs + (2 * Host.Step.TotalMilliseconds));
        }

        public void Dispose() => Host.Dispose();

        private double ElapsedMs() => (Host.Clock.GetUtcNow() - _start).TotalMilliseconds;
    }
}
