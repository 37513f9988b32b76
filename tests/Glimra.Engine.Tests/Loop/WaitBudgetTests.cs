/*
 * Checks that WaitBudget shares one time limit among several waits. Bound turns work into a task
 * whose result says whether the work ended in time, the host runs until that task completes, and
 * Remaining shows what is left.
 */
using Glimra.Engine.Loop;
using Glimra.Testing;

namespace Glimra.Engine.Tests.Loop;

public sealed class WaitBudgetTests
{
    /// <summary>
    /// Virtual time moves in whole frames, so the ranges below allow a few of these as slack.
    /// </summary>
    private static readonly TimeSpan Frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    [Fact]
    public void WaitsOneAfterTheOtherShareTheLimit()
    {
        using var host = new HeadlessHost();
        var budget = new WaitBudget(TimeSpan.FromSeconds(3));
        var started = host.Clock.GetUtcNow();

        var first = host.RunUntil(budget.Bound(host.Loop.Delay(TimeSpan.FromSeconds(2))));
        // This work never ends, so the wait uses up what the first one left, 3 - 2 = 1 s. A fresh
        // limit would bring the total to 5 s instead of 3.
        var second = host.RunUntil(budget.Bound(new TaskCompletionSource().Task));

        Assert.True(first);
        Assert.False(second);
        Assert.InRange(host.Clock.GetUtcNow() - started, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3) + 2 * Frame);
        Assert.Equal(TimeSpan.Zero, budget.Remaining);
    }

    [Fact]
    public void ASpentBudgetStillCountsWorkThatHasEndedAndWaitsForNothingElse()
    {
        using var host = new HeadlessHost();
        var budget = new WaitBudget(TimeSpan.Zero);

        // A failed task counts as ended: the bound task succeeds with true and does not pass the
        // exception on.
        var ended = budget.Bound(Task.FromException(new InvalidOperationException("failed is ended too")));
        var pending = budget.Bound(new TaskCompletionSource().Task);

        Assert.True(ended.IsCompletedSuccessfully);
        // Both bound tasks complete at once, so completion says nothing about the work. Only the
        // result, true or false, does.
        Assert.True(pending.IsCompletedSuccessfully);
        Assert.True(host.RunUntil(ended, TimeSpan.Zero));
        Assert.False(host.RunUntil(pending, TimeSpan.Zero));
    }

    [Fact]
    public void WorkThatEndsInTimeSpendsOnlyTheTimeItTook()
    {
        using var host = new HeadlessHost();
        var budget = new WaitBudget(TimeSpan.FromSeconds(3));
        var work = new TaskCompletionSource();

        var bound = budget.Bound(work.Task);
        host.Advance(TimeSpan.FromSeconds(1));
        work.SetResult();

        Assert.True(host.RunUntil(bound));
        // One second of the three was spent, which leaves 2 s at most, less up to two frames of
        // overrun.
        Assert.InRange(budget.Remaining, TimeSpan.FromSeconds(2) - 2 * Frame, TimeSpan.FromSeconds(2));
        Assert.Equal("3 s", budget.LimitText);
    }

    [Fact]
    public void ANegativeLimitIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new WaitBudget(TimeSpan.FromSeconds(-1)));
}
