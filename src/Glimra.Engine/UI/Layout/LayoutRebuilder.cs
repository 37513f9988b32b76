using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.Layout;

/// <summary>
/// Layout by invalidation: a change marks the rectangles it affects, and the layout phase
/// rebuilds each marked layout root once. A rebuild runs width first (measure children up,
/// then set sizes down), then height, because a wrapped text's height depends on its width.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Marks a rectangle and its parent for the next layout phase.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.MarkLayoutDirty();
        rect.Node.Parent?.RectTransform.MarkLayoutDirty();
    }

    /// <summary>Lays out the rectangle and its controlled children now (to read sizes in the same frame).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Rebuild(rect);
    }

    /// <summary>The highest rectangle whose layout depends on this one: up through parents that are layout groups.</summary>
    internal static RectTransform FindRoot(RectTransform rect)
    {
        var root = rect;
        for (var node = rect.Node.Parent; node is not null && GroupOf(node) is not null; node = node.Parent)
            root = node.RectTransform;
        return root;
    }

    internal static void Rebuild(RectTransform root)
    {
        for (var axis = 0; axis < 2; axis++)
        {
            Calculate(root.Node, axis);
            Apply(root.Node, axis);
        }

        Finish(root.Node);
    }

    internal static LayoutGroup? GroupOf(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { Enabled: true } group)
                return group;
        }

        return null;
    }

    private static ContentSizeFitter? FitterOf(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ContentSizeFitter { Enabled: true } fitter)
                return fitter;
        }

        return null;
    }

    private static void Calculate(Node node, int axis)
    {
        if (GroupOf(node) is not { } group)
            return;
        if (axis == 0)
            group.CollectChildren();
        var children = group.Children;
        for (var i = 0; i < children.Count; i++)
            Calculate(children[i].Node, axis);
        group.CalculateLayoutInput(axis);
    }

    private static void Apply(Node node, int axis)
    {
        FitterOf(node)?.SetLayout(axis);
        if (GroupOf(node) is not { } group)
            return;
        group.SetLayout(axis);
        var children = group.Children;
        for (var i = 0; i < children.Count; i++)
            Apply(children[i].Node, axis);
    }

    private static void Finish(Node node)
    {
        var rect = node.RectTransform;
        rect.LayoutDirty = false;
        var size = rect.Rect.Size;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController controller)
                controller.LastSize = size;
        }

        if (GroupOf(node) is not { } group)
            return;
        var children = group.Children;
        for (var i = 0; i < children.Count; i++)
            Finish(children[i].Node);
    }
}
