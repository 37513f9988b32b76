/*
 * Covers the screens stack: push, pop, replace and reset, with the order of events, transitions
 * and activity changes each one causes. Tests that need to see a half-finished transition set
 * TransitionMs to 300 and advance the clock; the others leave it at zero, so that each call
 * finishes before it returns. The journal is usually cleared after the setup, so the expected
 * lists hold only the operation under test. Other tests cover how screen containers nest, pooling,
 * refused or failed requests, and disposal.
 */
using Glimra.Engine.Logging;
using Glimra.Navigation;

namespace Glimra.Tests.Navigation;

public sealed class StackNavigatorTests
{
    [Fact]
    public void PushEventPrecedesAppearanceAndCoveredScreenTurnsInactiveOnlyOnceTheNewOneHasAppeared()
    {
        using var fixture = new NavigationFixture();
        fixture.Journal.TransitionMs = 300;
        var events = fixture.RecordScreenEvents();
        fixture.Screens.Push<HomeScreen>();
        // 0.4 s outlasts the 300 ms transition, so HomeScreen is fully active before the entries
        // are cleared.
        fixture.Host.Advance(TimeSpan.FromSeconds(0.4));
        fixture.Journal.Entries.Clear();

        var detail = fixture.Screens.Push<DetailScreen>();

        Assert.Equal(["HomeScreen#1", "DetailScreen#1"], events);
        Assert.Same(detail, fixture.Screens.Current);
        // At this point the new screen is already Current and its event is out, but HomeScreen has
        // not been told that it is covered.
        Assert.Equal(["DetailScreen#1 appear"], fixture.Journal.Entries);
        fixture.Host.Advance(TimeSpan.FromSeconds(0.4));
        // The covered screen turns inactive before the new one turns active, so the two are not
        // active together.
        Assert.Equal(["DetailScreen#1 appear", "DetailScreen#1 appear done", "HomeScreen#1 inactive", "DetailScreen#1 active"], fixture.Journal.Entries);
    }

    [Fact]
    public void PopRaisesTheUncoveredScreenAtOnceAndReactivatesItAfterTheDisappearance()
    {
        using var fixture = new NavigationFixture();
        fixture.Journal.TransitionMs = 300;
        fixture.Screens.Push<HomeScreen>();
        fixture.Screens.Push<DetailScreen>();
        // Both appearances were started at the same moment, so one wait covers them.
        fixture.Host.Advance(TimeSpan.FromSeconds(0.4));
        var events = fixture.RecordScreenEvents();
        fixture.Journal.Entries.Clear();

        fixture.Screens.Pop();

        Assert.Equal(["HomeScreen#1"], events);
        // The size drops at once, although DetailScreen is still playing its disappearance.
        Assert.Equal(1, fixture.Screens.StackSize);
        fixture.Host.Advance(TimeSpan.FromSeconds(0.4));
        // HomeScreen gets no "appear" entry, only "active", and that comes after the popped screen
        // has been released.
        Assert.Equal(
            ["DetailScreen#1 disappear", "DetailScreen#1 disappear done", "DetailScreen#1 inactive", "DetailScreen#1 destroyed", "HomeScreen#1 active"],
            fixture.Journal.Entries);
    }

    [Fact]
    public void PoppingTheLastScreenRaisesTheEventWithNothingAndActivatesNothing()
    {
        using var fixture = new NavigationFixture();
        fixture.Screens.Push<HomeScreen>();
        var events = fixture.RecordScreenEvents();
        fixture.Journal.Entries.Clear();

        fixture.Screens.Back();

        // One event carrying null, not an empty list: listeners are told that no screen is left.
        Assert.Equal([null], events);
        Assert.Null(fixture.Screens.Current);
        Assert.Equal(0, fixture.Screens.StackSize);
        Assert.Equal(["HomeScreen#1 disappear", "HomeScreen#1 disappear done", "HomeScreen#1 inactive", "HomeScreen#1 destroyed"], fixture.Journal.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PushingOneClassTwiceGivesTwoInstances(bool poolable)
    {
        using var fixture = new NavigationFixture();
        var first = poolable ? (StackScreen)fixture.Screens.Push<PooledScreen>() : fixture.Screens.Push<HomeScreen>();
        var second = poolable ? (StackScreen)fixture.Screens.Push<PooledScreen>() : fixture.Screens.Push<HomeScreen>();

        // The pool hands out only released instances. The first PooledScreen is still on the
        // stack, so the second push has to make a new one.
        Assert.NotSame(first, second);
        Assert.Equal(2, fixture.Screens.StackSize);
        Assert.Equal(poolable, second.IsPoolable);
        // A covered screen keeps its node active and is only told that it is inactive, unlike a
        // waiting modal, whose node is switched off.
        Assert.True(first.Node.ActiveSelf);
        Assert.True(second.Node.ActiveSelf);
    }

    [Fact]
    public void EachScreenIsDrawnOverTheOnesBeneathIt()
    {
        using var fixture = new NavigationFixture();
        var home = fixture.Screens.Push<HomeScreen>();
        var detail = fixture.Screens.Push<DetailScreen>();
        var pooled = fixture.Screens.Push<PooledScreen>();

        Assert.Same(fixture.Layers.Screens.Node, home.Node.Parent);
        // A higher sibling index draws later, so push order is also drawing order.
        Assert.Equal([0, 1, 2], new StackScreen[] { home, detail, pooled }.Select(s => s.Node.SiblingIndex));
        Assert.Same(fixture.Screens, pooled.Navigator);
    }

    [Fact]
    public void ScreenContainersNestSoAScreenInjectsWhatScreensBeneathItBound()
    {
        using var fixture = new NavigationFixture();
        var address = new Uri("https://example.test/picture.png");
        // The address is bound only in HomeScreen's container; CaptionScreen can get it only
        // through its parent container.
        var home = fixture.Screens.Push<HomeScreen>(container => container.BindInstance(address));

        var caption = fixture.Screens.Push<CaptionScreen>(CaptionScreen.GetContextDecorator("hello"));

        Assert.Equal("hello", caption.Caption);
        Assert.Same(address, caption.Inherited);
        // Each screen's container is a child of the one beneath it, and the bottom one is a child
        // of the navigator's.
        Assert.Same(home.context, caption.context!.Parent);
        Assert.Same(caption.context, caption.InjectedFrom);
        Assert.Same(fixture.Screens, home.context!.Parent!.Resolve<StackNavigator>());
    }

    [Fact]
    public void ResetToSkipsDisappearanceAndLeavesOneScreenOnTheNavigatorsContainer()
    {
        using var fixture = new NavigationFixture();
        fixture.Journal.TransitionMs = 300;
        var home = fixture.Screens.Push<HomeScreen>();
        fixture.Screens.Push<DetailScreen>();
        var pooled = fixture.Screens.Push<PooledScreen>();
        fixture.Host.Advance(TimeSpan.FromSeconds(1));
        // Taken now, because a released screen's context is cleared and could not be read after
        // the reset.
        var navigatorContainer = home.context!.Parent;
        var events = fixture.RecordScreenEvents();
        fixture.Journal.Entries.Clear();

        var fresh = fixture.Screens.ResetTo<CaptionScreen>(CaptionScreen.GetContextDecorator("again"));

        // Screens are released from the top down, with "inactive" but no "disappear". PooledScreen
        // goes back to the pool and so has no "destroyed" entry. The new screen's "appear done" is
        // missing because the clock has not moved since the reset.
        Assert.Equal(
            [
                "PooledScreen#1 inactive",
                "DetailScreen#1 inactive", "DetailScreen#1 destroyed",
                "HomeScreen#1 inactive", "HomeScreen#1 destroyed",
                "CaptionScreen#1 appear",
            ],
            fixture.Journal.Entries);
        Assert.Equal(["CaptionScreen#1"], events);
        Assert.Equal(1, fixture.Screens.StackSize);
        Assert.Same(fresh, fixture.Screens.Current);
        // The new screen hangs directly on the navigator's container, so nothing bound by the
        // removed screens reaches it.
        Assert.Same(navigatorContainer, fresh.context!.Parent);
        Assert.False(pooled.Node.IsDestroyed);
        Assert.False(pooled.Node.ActiveSelf);
    }

    [Fact]
    public void ReplaceWithRunsBothTransitionsTogetherAndLeavesTheScreenBeneathAlone()
    {
        using var fixture = new NavigationFixture();
        fixture.Journal.TransitionMs = 300;
        var home = fixture.Screens.Push<HomeScreen>();
        fixture.Screens.Push<DetailScreen>();
        fixture.Host.Advance(TimeSpan.FromSeconds(1));
        var events = fixture.RecordScreenEvents();
        fixture.Journal.Entries.Clear();

        var caption = fixture.Screens.ReplaceWith<CaptionScreen>(CaptionScreen.GetContextDecorator("next"));

        // A single event names the new screen; HomeScreen is not reported as current in between.
        Assert.Equal(["CaptionScreen#1"], events);
        Assert.Equal(["DetailScreen#1 disappear", "CaptionScreen#1 appear"], fixture.Journal.Entries);
        // The parent is HomeScreen's container, not that of the replaced DetailScreen, whose
        // bindings are therefore not inherited.
        Assert.Same(home.context, caption.context!.Parent);
        fixture.Host.Advance(TimeSpan.FromSeconds(0.4));
        // HomeScreen has no entry at all: it stays inactive throughout. The old screen finishes
        // and is destroyed before the new one is done.
        Assert.Equal(
            [
                "DetailScreen#1 disappear", "CaptionScreen#1 appear",
                "DetailScreen#1 disappear done", "DetailScreen#1 inactive", "DetailScreen#1 destroyed",
                "CaptionScreen#1 appear done", "CaptionScreen#1 active",
            ],
            fixture.Journal.Entries);
        Assert.Equal(2, fixture.Screens.StackSize);
    }

    [Fact]
    public void ReplacingAPoolableScreenByItsOwnClassReusesTheInstance()
    {
        using var fixture = new NavigationFixture();
        var pooled = fixture.Screens.Push<PooledScreen>();

        var replacement = fixture.Screens.ReplaceWith<PooledScreen>();

        // With no transition time the old screen is back in the pool before the new one is
        // requested, so the request finds it there.
        Assert.Same(pooled, replacement);
        Assert.True(replacement.Node.ActiveSelf);
        Assert.Equal(1, fixture.Screens.StackSize);
    }

    [Fact]
    public void AReleasedPoolableScreenIsKeptDeactivatedAndReturnedByTheNextRequest()
    {
        using var fixture = new NavigationFixture();
        fixture.Screens.Push<HomeScreen>();
        var pooled = fixture.Screens.Push<PooledScreen>();

        fixture.Screens.Pop();

        Assert.False(pooled.Node.IsDestroyed);
        Assert.False(pooled.Node.ActiveSelf);
        // The pool is asked by class, so this push must return the instance that Pop released.
        Assert.Same(pooled, fixture.Screens.Push<PooledScreen>());
        Assert.True(pooled.Node.ActiveSelf);
    }

    [Fact]
    public void ADecoratorForAScreenTakenFromThePoolIsRefusedAndNothingIsAdded()
    {
        using var fixture = new NavigationFixture();
        fixture.Screens.Push<HomeScreen>();
        fixture.Screens.Push<PooledScreen>();
        fixture.Screens.Pop();

        // Even a decorator that does nothing is refused; what counts is that one was passed.
        var error = Assert.Throws<InvalidOperationException>(() => fixture.Screens.Push<PooledScreen>(_ => { }));

        // This text has no colon before the type name, while the one for a newly made poolable
        // screen has. The two tests tell the cases apart by it.
        Assert.Equal("Context decorator cannot be applied to poolable screen instance " + typeof(PooledScreen).FullName, error.Message);
        // Only HomeScreen is left, so the refused push did not leave a half-added entry.
        Assert.Equal(1, fixture.Screens.StackSize);
    }

    [Fact]
    public void ADecoratorForANewPoolableScreenIsRefusedBeforeAnythingIsMade()
    {
        using var fixture = new NavigationFixture();
        var decorated = false;

        var error = Assert.Throws<InvalidOperationException>(() => fixture.Screens.Push<PooledScreen>(_ => decorated = true));

        Assert.Equal("Context decorator cannot be applied to poolable screen instance: " + typeof(PooledScreen).FullName, error.Message);
        Assert.False(decorated);
        Assert.Equal(0, fixture.Screens.StackSize);
        // The refusal comes before the template is built, so no node is left in the layer and the
        // decorator has not run.
        Assert.Empty(fixture.Layers.Screens.Node.Children);
    }

    [Fact]
    public void AClassWithoutTemplateIsNotFoundAndReplaceWithHasAlreadyTakenTheOldScreenOff()
    {
        using var fixture = new NavigationFixture();
        fixture.Screens.Push<HomeScreen>();
        fixture.Screens.Push<DetailScreen>();

        var error = Assert.Throws<InvalidOperationException>(() => fixture.Screens.ReplaceWith<UnlistedScreen>());

        Assert.Equal("Cannot found screen of type: " + typeof(UnlistedScreen).FullName, error.Message);
        // The old screen is removed before the new template is looked up, and the failure does not
        // bring it back: two screens become one and HomeScreen is current.
        Assert.Equal(1, fixture.Screens.StackSize);
        Assert.IsType<HomeScreen>(fixture.Screens.Current);
        Assert.Contains("DetailScreen#1 destroyed", fixture.Journal.Entries);
    }

    [Fact]
    public void ClosingAnEmptyStackFailsAndChangesNothing()
    {
        using var fixture = new NavigationFixture();
        var events = fixture.RecordScreenEvents();

        Assert.Throws<InvalidOperationException>(fixture.Screens.Pop);
        Assert.Throws<InvalidOperationException>(fixture.Screens.Back);
        Assert.Throws<InvalidOperationException>(() => fixture.Screens.ReplaceWith<HomeScreen>());

        Assert.Empty(events);
        Assert.Equal(0, fixture.Screens.StackSize);
        // ReplaceWith fails for lack of a screen to replace, before it makes the new HomeScreen.
        Assert.Empty(fixture.Layers.Screens.Node.Children);
    }

    [Fact]
    public void AScreenWhoseTransitionsThrowIsStillPushedAndPoppedAndTheNextPushWorks()
    {
        using var fixture = new NavigationFixture();
        using var log = Log.Capture();
        fixture.Screens.Push<HomeScreen>();
        var broken = fixture.Screens.Push<BrokenScreen>();
        // Kept in a variable because the Pop below changes Current.
        var activeAfterPush = fixture.Screens.Current == broken;

        fixture.Screens.Pop();
        var detail = fixture.Screens.Push<DetailScreen>();

        Assert.True(activeAfterPush);
        Assert.True(broken.Node.IsDestroyed);
        // A transition that throws counts as finished: HomeScreen still turns inactive and
        // BrokenScreen active, and on Pop the release and the return to HomeScreen run as usual.
        // Only the "appear" and "disappear" entries of BrokenScreen are absent.
        Assert.Equal(
            [
                "HomeScreen#1 appear", "HomeScreen#1 appear done", "HomeScreen#1 active",
                "HomeScreen#1 inactive", "BrokenScreen#1 active",
                "BrokenScreen#1 inactive", "BrokenScreen#1 destroyed", "HomeScreen#1 active",
                "DetailScreen#1 appear", "DetailScreen#1 appear done", "HomeScreen#1 inactive", "DetailScreen#1 active",
            ],
            fixture.Journal.Entries);
        Assert.Same(detail, fixture.Screens.Current);
        Assert.Equal(2, fixture.Screens.StackSize);
        // Both failures reach the log, one for the push and one for the pop, and neither reaches
        // the caller.
        Assert.True(log.Contains(LogLevel.Error, "BrokenScreen failed to appear"));
        Assert.True(log.Contains(LogLevel.Error, "BrokenScreen failed to disappear"));
    }

    [Fact]
    public void AReleasedScreensContainerIsDisposedWithWhatItMade()
    {
        using var fixture = new NavigationFixture();
        fixture.Screens.Push<HomeScreen>();
        var owning = fixture.Screens.Push<OwningScreen>(OwningScreen.GetContextDecorator());
        // Read while the screen is still shown, to prove that the release, not something earlier,
        // disposes the probe.
        var disposedWhileShown = owning.Probe.Disposed;

        fixture.Screens.Pop();

        Assert.False(disposedWhileShown);
        Assert.True(owning.Probe.Disposed);
        // The reference is cleared too, so a released screen no longer leads to its disposed
        // container.
        Assert.Null(owning.context);
    }
}
