using Glimra.Navigation;

namespace Glimra.Tests.Navigation;

public sealed class StackNavigatorTests : IDisposable
{
    private readonly NavigationFixture _fixture = new();

    private StackNavigator Screens => _fixture.Screens;

    private List<string> Journal => _fixture.Journal.Entries;

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void PushEventPrecedesAppearanceAndCoveredScreenTurnsInactiveOnlyOnceTheNewOneHasAppeared()
    {
        _fixture.Journal.TransitionMs = 300;
        var events = _fixture.RecordScreenEvents();
        Screens.Push<HomeScreen>();
        _fixture.Host.Advance(TimeSpan.FromSeconds(0.4));
        Journal.Clear();

        var detail = Screens.Push<DetailScreen>();

        Assert.Equal(["HomeScreen#1", "DetailScreen#1"], events);
        Assert.Same(detail, Screens.Current);
        Assert.Equal(["DetailScreen#1 appear"], Journal);
        _fixture.Host.Advance(TimeSpan.FromSeconds(0.4));
        Assert.Equal(["DetailScreen#1 appear", "DetailScreen#1 appear done", "HomeScreen#1 inactive", "DetailScreen#1 active"], Journal);
    }

    [Fact]
    public void PopRaisesTheUncoveredScreenAtOnceAndReactivatesItAfterTheDisappearance()
    {
        _fixture.Journal.TransitionMs = 300;
        Screens.Push<HomeScreen>();
        Screens.Push<DetailScreen>();
        _fixture.Host.Advance(TimeSpan.FromSeconds(0.4));
        var events = _fixture.RecordScreenEvents();
        Journal.Clear();

        Screens.Pop();

        Assert.Equal(["HomeScreen#1"], events);
        Assert.Equal(1, Screens.StackSize);
        _fixture.Host.Advance(TimeSpan.FromSeconds(0.4));
        Assert.Equal(
            ["DetailScreen#1 disappear", "DetailScreen#1 disappear done", "DetailScreen#1 inactive", "DetailScreen#1 destroyed", "HomeScreen#1 active"],
            Journal);
    }

    [Fact]
    public void PoppingTheLastScreenRaisesTheEventWithNothingAndActivatesNothing()
    {
        Screens.Push<HomeScreen>();
        var events = _fixture.RecordScreenEvents();
        Journal.Clear();

        Screens.Back();

        Assert.Equal([null], events);
        Assert.Null(Screens.Current);
        Assert.Equal(0, Screens.StackSize);
        Assert.Equal(["HomeScreen#1 disappear", "HomeScreen#1 disappear done", "HomeScreen#1 inactive", "HomeScreen#1 destroyed"], Journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PushingOneClassTwiceGivesTwoInstances(bool poolable)
    {
        var first = poolable ? (StackScreen)Screens.Push<PooledScreen>() : Screens.Push<HomeScreen>();
        var second = poolable ? (StackScreen)Screens.Push<PooledScreen>() : Screens.Push<HomeScreen>();

        Assert.NotSame(first, second);
        Assert.Equal(2, Screens.StackSize);
        Assert.Equal(poolable, second.IsPoolable);
        Assert.True(first.Node.ActiveSelf);
        Assert.True(second.Node.ActiveSelf);
    }

    [Fact]
    public void EachScreenIsDrawnOverTheOnesBeneathIt()
    {
        var home = Screens.Push<HomeScreen>();
        var detail = Screens.Push<DetailScreen>();
        var pooled = Screens.Push<PooledScreen>();

        Assert.Same(_fixture.Layers.Screens.Node, home.Node.Parent);
        Assert.Equal([0, 1, 2], new StackScreen[] { home, detail, pooled }.Select(s => s.Node.SiblingIndex));
        Assert.Same(Screens, pooled.Navigator);
    }

    [Fact]
    public void ScreenContainersNestSoAScreenInjectsWhatScreensBeneathItBound()
    {
        var address = new Uri("https://example.test/picture.png");
        var home = Screens.Push<HomeScreen>(container => container.BindInstance(address));

        var caption = Screens.Push<CaptionScreen>(CaptionScreen.GetContextDecorator("hello"));

        Assert.Equal("hello", caption.Caption);
        Assert.Same(address, caption.Inherited);
        Assert.Same(home.context, caption.context!.Parent);
        Assert.Same(caption.context, caption.InjectedFrom);
        Assert.Same(Screens, home.context!.Parent!.Resolve<StackNavigator>());
    }

    [Fact]
    public void ResetToSkipsDisappearanceAndLeavesOneScreenOnTheNavigatorsContainer()
    {
        _fixture.Journal.TransitionMs = 300;
        var home = Screens.Push<HomeScreen>();
        Screens.Push<DetailScreen>();
        var pooled = Screens.Push<PooledScreen>();
        _fixture.Host.Advance(TimeSpan.FromSeconds(1));
        var navigatorContainer = home.context!.Parent;
        var events = _fixture.RecordScreenEvents();
        Journal.Clear();

        var fresh = Screens.ResetTo<CaptionScreen>(CaptionScreen.GetContextDecorator("again"));

        Assert.Equal(
            [
                "PooledScreen#1 inactive",
                "DetailScreen#1 inactive", "DetailScreen#1 destroyed",
                "HomeScreen#1 inactive", "HomeScreen#1 destroyed",
                "CaptionScreen#1 appear",
            ],
            Journal);
        Assert.Equal(["CaptionScreen#1"], events);
        Assert.Equal(1, Screens.StackSize);
        Assert.Same(fresh, Screens.Current);
        Assert.Same(navigatorContainer, fresh.context!.Parent);
        Assert.False(pooled.Node.IsDestroyed);
        Assert.False(pooled.Node.ActiveSelf);
    }

    [Fact]
    public void ReplaceWithRunsBothTransitionsTogetherAndLeavesTheScreenBeneathAlone()
    {
        _fixture.Journal.TransitionMs = 300;
        var home = Screens.Push<HomeScreen>();
        Screens.Push<DetailScreen>();
        _fixture.Host.Advance(TimeSpan.FromSeconds(1));
        var events = _fixture.RecordScreenEvents();
        Journal.Clear();

        var caption = Screens.ReplaceWith<CaptionScreen>(CaptionScreen.GetContextDecorator("next"));

        Assert.Equal(["CaptionScreen#1"], events);
        Assert.Equal(["DetailScreen#1 disappear", "CaptionScreen#1 appear"], Journal);
        Assert.Same(home.context, caption.context!.Parent);
        _fixture.Host.Advance(TimeSpan.FromSeconds(0.4));
        Assert.Equal(
            [
                "DetailScreen#1 disappear", "CaptionScreen#1 appear",
                "DetailScreen#1 disappear done", "DetailScreen#1 inactive", "DetailScreen#1 destroyed",
                "CaptionScreen#1 appear done", "CaptionScreen#1 active",
            ],
            Journal);
        Assert.Equal(2, Screens.StackSize);
    }

    [Fact]
    public void ReplacingAPoolableScreenByItsOwnClassReusesTheInstance()
    {
        var pooled = Screens.Push<PooledScreen>();

        var replacement = Screens.ReplaceWith<PooledScreen>();

        Assert.Same(pooled, replacement);
        Assert.True(replacement.Node.ActiveSelf);
        Assert.Equal(1, Screens.StackSize);
    }

    [Fact]
    public void AReleasedPoolableScreenIsKeptDeactivatedAndReturnedByTheNextRequest()
    {
        Screens.Push<HomeScreen>();
        var pooled = Screens.Push<PooledScreen>();

        Screens.Pop();

        Assert.False(pooled.Node.IsDestroyed);
        Assert.False(pooled.Node.ActiveSelf);
        Assert.Same(pooled, Screens.Push<PooledScreen>());
        Assert.True(pooled.Node.ActiveSelf);
    }

    [Fact]
    public void ADecoratorForAScreenTakenFromThePoolIsRefusedAndNothingIsAdded()
    {
        Screens.Push<HomeScreen>();
        Screens.Push<PooledScreen>();
        Screens.Pop();

        var error = Assert.Throws<InvalidOperationException>(() => Screens.Push<PooledScreen>(_ => { }));

        Assert.Equal("Context decorator cannot be applied to poolable screen instance " + typeof(PooledScreen).FullName, error.Message);
        Assert.Equal(1, Screens.StackSize);
    }

    [Fact]
    public void ADecoratorForANewPoolableScreenIsRefusedBeforeAnythingIsMade()
    {
        var decorated = false;

        var error = Assert.Throws<InvalidOperationException>(() => Screens.Push<PooledScreen>(_ => decorated = true));

        Assert.Equal("Context decorator cannot be applied to poolable screen instance: " + typeof(PooledScreen).FullName, error.Message);
        Assert.False(decorated);
        Assert.Equal(0, Screens.StackSize);
        Assert.Empty(_fixture.Layers.Screens.Node.Children);
    }

    [Fact]
    public void AClassWithoutTemplateIsNotFoundAndReplaceWithHasAlreadyTakenTheOldScreenOff()
    {
        Screens.Push<HomeScreen>();
        Screens.Push<DetailScreen>();

        var error = Assert.Throws<InvalidOperationException>(() => Screens.ReplaceWith<UnlistedScreen>());

        Assert.Equal("Cannot found screen of type: " + typeof(UnlistedScreen).FullName, error.Message);
        Assert.Equal(1, Screens.StackSize);
        Assert.IsType<HomeScreen>(Screens.Current);
        Assert.Contains("DetailScreen#1 destroyed", Journal);
    }

    [Fact]
    public void ClosingAnEmptyStackFailsAndChangesNothing()
    {
        var events = _fixture.RecordScreenEvents();

        Assert.Throws<InvalidOperationException>(Screens.Pop);
        Assert.Throws<InvalidOperationException>(Screens.Back);
        Assert.Throws<InvalidOperationException>(() => Screens.ReplaceWith<HomeScreen>());

        Assert.Empty(events);
        Assert.Equal(0, Screens.StackSize);
        Assert.Empty(_fixture.Layers.Screens.Node.Children);
    }
}
