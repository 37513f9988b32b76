/*
 * Checks LoopLocal, which keeps one value per main loop. Two hosts supply separate loops, so a
 * value added for one can be shown to be absent from the other.
 */
using Glimra.Engine.Loop;
using Glimra.Testing;

namespace Glimra.Engine.Tests.Loop;

public sealed class LoopLocalTests
{
    [Fact]
    public void EachLoopHasAtMostOneAndOnlyItsOwnerRemovesIt()
    {
        using var host = new HeadlessHost();
        using var other = new HeadlessHost();
        var locals = new LoopLocal<object>("Runtime");
        var first = new object();
        locals.Add(host.Loop, first);

        // A second Add throws instead of replacing the value, so the first must be removed before
        // another can take its place.
        Assert.Throws<InvalidOperationException>(() => locals.Add(host.Loop, new object()));
        Assert.Null(locals.Of(other.Loop));
        // A value that is not the loop's own, disposed late, leaves the loop's alone.
        locals.Remove(host.Loop, new object());
        Assert.Same(first, locals.Of(host.Loop));
        locals.Remove(host.Loop, first);
        Assert.Null(locals.Of(host.Loop));
    }

    [Fact]
    public void CurrentIsTheCallingLoopsAndFailsWhileTheLoopHasNone()
    {
        using var host = new HeadlessHost();
        var locals = new LoopLocal<object>("Runtime");
        var value = new object();

        // Current throws where Of returns null for a loop without a value.
        Assert.Throws<InvalidOperationException>(() => locals.Current);
        locals.Add(host.Loop, value);
        Assert.Same(value, locals.Current);
    }
}
