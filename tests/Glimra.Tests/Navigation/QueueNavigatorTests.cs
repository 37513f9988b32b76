using Glimra.Navigation;

namespace Glimra.Tests.Navigation;

public sealed class QueueNavigatorTests : IDisposable
{
    private readonly NavigationFixture _fixture = new();

    private QueueNavigator Modals => _fixture.Modals;

    private List<string> Journal => _fixture.Journal.Entries;

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void AModalBehindAnotherWaitsDeactivatedAndAppearsOnlyWhenItReachesTheFront()
    {
        var events = _fixture.RecordModalEvents();
        var first = Modals.Enqueue<FirstModal>();

        var second = Modals.NavigateTo<SecondModal>();

        Assert.Equal(["FirstModal#1"], events);
        Assert.False(second.Node.ActiveSelf);
        Assert.True(first.Node.ActiveSelf);
        Assert.DoesNotContain(Journal, e => e.StartsWith("SecondModal#1 appear", StringComparison.Ordinal));
        Assert.Equal(2, Modals.QueueSize);
        Assert.Same(first, Modals.Current);
        Assert.Same(Modals, second.Navigator);

        Modals.Dequeue();

        Assert.Equal(["FirstModal#1", "SecondModal#1"], events);
        Assert.True(second.Node.ActiveSelf);
        Assert.Same(second, Modals.Current);
        Assert.Equal(
            [
                "FirstModal#1 appear", "FirstModal#1 appear done", "FirstModal#1 active",
                "FirstModal#1 disappear", "FirstModal#1 disappear done", "FirstModal#1 inactive", "FirstModal#1 destroyed",
                "SecondModal#1 appear", "SecondModal#1 appear done", "SecondModal#1 active",
            ],
            Journal);
    }

    [Fact]
    public void DequeuingTheLastModalRaisesNoEvent()
    {
        Modals.Enqueue<FirstModal>();
        var events = _fixture.RecordModalEvents();

        Modals.Back();

        Assert.Empty(events);
        Assert.Null(Modals.Current);
        Assert.Equal(0, Modals.QueueSize);
    }

    [Fact]
    public void TheNextModalAppearsWhileTheFrontOneIsStillDisappearing()
    {
        _fixture.Journal.TransitionMs = 500;
        Modals.Enqueue<FirstModal>();
        Modals.Enqueue<SecondModal>();
        _fixture.Host.Advance(TimeSpan.FromSeconds(1));
        Journal.Clear();

        Modals.Dequeue();
        _fixture.Host.Advance(TimeSpan.FromSeconds(0.6));

        Assert.Equal(
            [
                "FirstModal#1 disappear", "SecondModal#1 appear",
                "FirstModal#1 disappear done", "FirstModal#1 inactive", "FirstModal#1 destroyed",
                "SecondModal#1 appear done", "SecondModal#1 active",
            ],
            Journal);
    }

    [Fact]
    public void QueuedModalsTakeChildrenOfTheNavigatorsContainerAndDrawOverEarlierOnes()
    {
        var first = Modals.Enqueue<FirstModal>();
        var second = Modals.Enqueue<SecondModal>();

        Assert.Same(first.InjectedFrom.Parent, second.InjectedFrom.Parent);
        Assert.Same(Modals, first.InjectedFrom.Parent!.Resolve<QueueNavigator>());
        Assert.Same(_fixture.Layers.Modals.Node, second.Node.Parent);
        Assert.True(second.Node.SiblingIndex > first.Node.SiblingIndex);
    }

    [Fact]
    public void APooledModalIsReusedAfterItsRelease()
    {
        var pooled = Modals.Enqueue<PooledModal>();
        Modals.Dequeue();

        Assert.False(pooled.Node.ActiveSelf);
        Assert.False(pooled.Node.IsDestroyed);
        Assert.Same(pooled, Modals.Enqueue<PooledModal>());
        Assert.True(pooled.Node.ActiveSelf);
    }

    [Fact]
    public void DequeuingAnEmptyQueueFailsAndChangesNothing()
    {
        var events = _fixture.RecordModalEvents();

        Assert.Throws<InvalidOperationException>(Modals.Dequeue);
        Assert.Throws<InvalidOperationException>(Modals.Back);

        Assert.Empty(events);
        Assert.Equal(0, Modals.QueueSize);
    }
}
