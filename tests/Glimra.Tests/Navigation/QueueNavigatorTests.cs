/*
 * Covers the modals queue: only the front modal is shown, those behind it wait deactivated, and
 * closing the front one brings up the next. Each test builds its own fixture, enqueues and
 * dequeues, then compares the active-screen events, the journal and the node states. With the
 * default transition time of zero everything happens inside the call, so most tests never advance
 * the clock. Further tests cover pooling, an empty queue, transitions that throw and the disposal
 * of a modal's container.
 */
using Glimra.Engine.Logging;
using Glimra.Navigation;

namespace Glimra.Tests.Navigation;

public sealed class QueueNavigatorTests
{
    [Fact]
    public void AModalBehindAnotherWaitsDeactivatedAndAppearsOnlyWhenItReachesTheFront()
    {
        using var fixture = new NavigationFixture();
        var events = fixture.RecordModalEvents();
        var first = fixture.Modals.Enqueue<FirstModal>();

        var second = fixture.Modals.NavigateTo<SecondModal>();

        // Enqueuing the second modal raises no event, since the front has not changed.
        Assert.Equal(["FirstModal#1"], events);
        Assert.False(second.Node.ActiveSelf);
        Assert.True(first.Node.ActiveSelf);
        Assert.DoesNotContain(fixture.Journal.Entries, e => e.StartsWith("SecondModal#1 appear", StringComparison.Ordinal));
        Assert.Equal(2, fixture.Modals.QueueSize);
        Assert.Same(first, fixture.Modals.Current);
        Assert.Same(fixture.Modals, second.Navigator);

        fixture.Modals.Dequeue();

        Assert.Equal(["FirstModal#1", "SecondModal#1"], events);
        Assert.True(second.Node.ActiveSelf);
        Assert.Same(second, fixture.Modals.Current);
        // With no transition time the first modal is fully gone before the second appears; the
        // test with 500 ms transitions shows that the second does not wait for this.
        Assert.Equal(
            [
                "FirstModal#1 appear", "FirstModal#1 appear done", "FirstModal#1 active",
                "FirstModal#1 disappear", "FirstModal#1 disappear done", "FirstModal#1 inactive", "FirstModal#1 destroyed",
                "SecondModal#1 appear", "SecondModal#1 appear done", "SecondModal#1 active",
            ],
            fixture.Journal.Entries);
    }

    [Fact]
    public void DequeuingTheLastModalRaisesNoEvent()
    {
        using var fixture = new NavigationFixture();
        fixture.Modals.Enqueue<FirstModal>();
        // Recording starts after the enqueue, so the list would hold only what closing raises. The
        // screens stack differs here: popping its last screen raises an event with null.
        var events = fixture.RecordModalEvents();

        fixture.Modals.Back();

        Assert.Empty(events);
        Assert.Null(fixture.Modals.Current);
        Assert.Equal(0, fixture.Modals.QueueSize);
    }

    [Fact]
    public void TheNextModalAppearsWhileTheFrontOneIsStillDisappearing()
    {
        using var fixture = new NavigationFixture();
        fixture.Journal.TransitionMs = 500;
        fixture.Modals.Enqueue<FirstModal>();
        fixture.Modals.Enqueue<SecondModal>();
        // One second outlasts the 500 ms appearance, so the first modal is settled before its
        // entries are cleared.
        fixture.Host.Advance(TimeSpan.FromSeconds(1));
        fixture.Journal.Entries.Clear();

        fixture.Modals.Dequeue();
        fixture.Host.Advance(TimeSpan.FromSeconds(0.6));

        // Both transitions start within Dequeue. They end after the same 500 ms, the leaving modal
        // first, and it is released before the new one turns active.
        Assert.Equal(
            [
                "FirstModal#1 disappear", "SecondModal#1 appear",
                "FirstModal#1 disappear done", "FirstModal#1 inactive", "FirstModal#1 destroyed",
                "SecondModal#1 appear done", "SecondModal#1 active",
            ],
            fixture.Journal.Entries);
    }

    [Fact]
    public void QueuedModalsTakeChildrenOfTheNavigatorsContainerAndDrawOverEarlierOnes()
    {
        using var fixture = new NavigationFixture();
        var first = fixture.Modals.Enqueue<FirstModal>();
        var second = fixture.Modals.Enqueue<SecondModal>();

        // The two containers are siblings, so a modal does not see what the one ahead of it bound.
        // Screens on the stack nest instead.
        Assert.Same(first.InjectedFrom.Parent, second.InjectedFrom.Parent);
        Assert.Same(fixture.Modals, first.InjectedFrom.Parent!.Resolve<QueueNavigator>());
        Assert.Same(fixture.Layers.Modals.Node, second.Node.Parent);
        Assert.True(second.Node.SiblingIndex > first.Node.SiblingIndex);
    }

    [Fact]
    public void APooledModalIsReusedAfterItsRelease()
    {
        using var fixture = new NavigationFixture();
        var pooled = fixture.Modals.Enqueue<PooledModal>();
        fixture.Modals.Dequeue();

        // Releasing a poolable modal only deactivates it, and the next request for its class gets
        // the same instance back.
        Assert.False(pooled.Node.ActiveSelf);
        Assert.False(pooled.Node.IsDestroyed);
        Assert.Same(pooled, fixture.Modals.Enqueue<PooledModal>());
        Assert.True(pooled.Node.ActiveSelf);
    }

    [Fact]
    public void DequeuingAnEmptyQueueFailsAndChangesNothing()
    {
        using var fixture = new NavigationFixture();
        var events = fixture.RecordModalEvents();

        Assert.Throws<InvalidOperationException>(fixture.Modals.Dequeue);
        Assert.Throws<InvalidOperationException>(fixture.Modals.Back);

        Assert.Empty(events);
        Assert.Equal(0, fixture.Modals.QueueSize);
    }

    [Fact]
    public void AModalWhoseTransitionsThrowStillLeavesTheQueueAndTheNextOneShows()
    {
        using var fixture = new NavigationFixture();
        // The errors are logged rather than thrown to the caller, so the log has to be captured
        // before the first call that fails.
        using var log = Log.Capture();
        var broken = fixture.Modals.Enqueue<BrokenModal>();
        fixture.Modals.Enqueue<FirstModal>();

        fixture.Modals.Dequeue();
        var second = fixture.Modals.Enqueue<SecondModal>();

        Assert.True(broken.Node.IsDestroyed);
        // BrokenModal has no transition entries of its own, yet it still turns active, then
        // inactive, and is destroyed before the next modal appears.
        Assert.Equal(
            [
                "BrokenModal#1 active",
                "BrokenModal#1 inactive", "BrokenModal#1 destroyed",
                "FirstModal#1 appear", "FirstModal#1 appear done", "FirstModal#1 active",
            ],
            fixture.Journal.Entries);
        // FirstModal is now at the front and SecondModal waits behind it, so the queue still works
        // in the usual way after the failure.
        Assert.Equal(2, fixture.Modals.QueueSize);
        Assert.False(second.Node.ActiveSelf);
        Assert.True(log.Contains(LogLevel.Error, "BrokenModal failed to disappear"));
    }

    [Fact]
    public void ADequeuedModalsContainerIsDisposedWithWhatItMade()
    {
        using var fixture = new NavigationFixture();
        var owning = fixture.Modals.Enqueue<OwningModal>(container => container.Bind<DisposalProbe>().AsSingle());
        // Read before the dequeue, because releasing the modal disposes its container and the
        // probe with it.
        var disposedWhileShown = owning.Probe.Disposed;

        fixture.Modals.Dequeue();

        Assert.False(disposedWhileShown);
        Assert.True(owning.Probe.Disposed);
    }
}
