/*
 * Checks when a DataBinder reads its source, calls its comparator and passes a value to the view.
 * The first two tests call UpdateBindingData by hand; the last lets a screen drive its binder
 * through the frame loop.
 */
using Glimra.Engine.Scene;
using Glimra.Navigation;
using Glimra.Testing;

namespace Glimra.Tests.Navigation;

public sealed class DataBinderTests
{
    [Fact]
    public void TheViewGetsTheFirstValueAtOnceAndLaterOnesOnlyWhenTheComparatorAsks()
    {
        var source = 1;
        var shown = new List<int>();
        var binder = new DataBinder<int>(() => source, shown.Add, (previous, current) => previous != current);

        // The source has not changed since the binder was made, so the comparator would say no;
        // the 1 is shown all the same.
        binder.UpdateBindingData();
        source = 2;
        binder.UpdateBindingData();
        binder.UpdateBindingData();

        Assert.Equal([1, 2], shown);
    }

    [Fact]
    public void TheComparatorAlwaysSeesThePreviousRead()
    {
        var source = 0;
        var pairs = new List<(int, int)>();
        var binder = new DataBinder<int>(() => source, _ => { }, (previous, current) =>
        {
            // Refusing each time shows that the previous value moves on with every read, not only
            // with shown ones: the second pair starts at 5. The first starts at 0, read before the
            // source became 5.
            pairs.Add((previous, current));
            return false;
        });

        source = 5;
        binder.UpdateBindingData();
        source = 7;
        binder.UpdateBindingData();

        Assert.Equal([(0, 5), (5, 7)], pairs);
    }

    [Fact]
    public void AScreenRefreshesItsBindersEachFrameOnlyWhileActive()
    {
        using var host = new HeadlessHost();
        var screen = new Node("Counter", host.Scene.Root).AddComponent<CounterScreen>();
        host.RunFrames(1);

        screen.Count = 1;
        host.RunFrames(1);
        screen.OnBecameInactive();
        screen.Count = 2;
        host.RunFrames(3);
        // Copied, because Shown grows again once the screen is active.
        var whileInactive = screen.Shown.ToArray();
        screen.OnBecameActive();
        host.RunFrames(1);

        Assert.Equal([0, 1], whileInactive);
        Assert.Equal([0, 1, 2], screen.Shown);
    }

    private sealed class CounterScreen : StackScreen
    {
        public int Count { get; set; }

        public List<int> Shown { get; } = [];

        protected override void Awake() => BindData(() => Count, Shown.Add, (previous, current) => previous != current);
    }
}
