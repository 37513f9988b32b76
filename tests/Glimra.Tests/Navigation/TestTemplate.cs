/*
 * Builds minimal screens for navigation tests: one node under the root, a type-derived name and a
 * pooling flag chosen at construction.
 */
using Glimra.Engine.Scene;
using Glimra.Navigation;

namespace Glimra.Tests.Navigation;

internal sealed class TestTemplate<TScreen>(bool poolable = false) : ScreenTemplate<TScreen>
    where TScreen : BaseScreen, new()
{
    public override string Name => typeof(TScreen).Name;

    public override bool Poolable => poolable;

    protected override void Build(Node root, TScreen screen) => _ = new Node("Content", root);
}
