using CorvelSdk;
using Glimra.Testing;

namespace Glimra.Tests.Sdk;

public sealed class DebounceDispatcherTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DateTimeOffset _start;
    private readonly List<(string Name, double AtMs)> _runs = [];
    private readonly List<double> _dispatchedAtMs = [];

    public DebounceDispatcherTests() => _start = _host.Clock.GetUtcNow();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ASharedActionRunsOnceForEveryDispatchEachAfterItsDelay()
    {
        var dispatcher = new DebounceDispatcher(500);
        Action shared = () => Note("save");

        DispatchEvery100Ms(3, () => dispatcher.Dispatch(shared));
        _host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(["save", "save", "save"], _runs.Select(r => r.Name));
        AssertRanAfter([0, 1, 2], 500);
    }

    [Fact]
    public void FreshActionsLeaveOnlyTheLastOfABurstToRun()
    {
        var dispatcher = new DebounceDispatcher(200);
        var n = 0;

        DispatchEvery100Ms(3, () =>
        {
            var name = $"save {++n}";
            dispatcher.Dispatch(() => Note(name));
        });
        _host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(["save 3"], _runs.Select(r => r.Name));
        AssertRanAfter([2], 200);
    }

    private void DispatchEvery100Ms(int count, Action dispatch)
    {
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
                _host.RunUntil(_host.Loop.Delay(100));
            _dispatchedAtMs.Add(ElapsedMs());
            dispatch();
        }
    }

    private void Note(string name) => _runs.Add((name, ElapsedMs()));

    private double ElapsedMs() => (_host.Clock.GetUtcNow() - _start).TotalMilliseconds;

    // Run i follows dispatch dispatches[i] by the delay, give or take the frame in which the delay ends.
    private void AssertRanAfter(int[] dispatches, double delayMs)
    {
        Assert.Equal(dispatches.Length, _runs.Count);
        for (var i = 0; i < dispatches.Length; i++)
            Assert.InRange(_runs[i].AtMs - _dispatchedAtMs[dispatches[i]], delayMs, delayMs + (2 * _host.Step.TotalMilliseconds));
    }
}
