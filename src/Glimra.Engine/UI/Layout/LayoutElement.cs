/*
 * Lets a node state explicit layout sizes, or leave its group's layout, through values the
 * surrounding layout reads. The setters go through Set, which stores a changed value and requests
 * a rebuild while the component is active and enabled. Enabling and disabling request one too,
 * since both change whether these values count. LayoutGroup calls Ignores for each active child
 * while collecting its children.
 */
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.Layout;

/// <summary>
/// Overrides the sizes a node asks of its layout group (a negative value leaves the say to the
/// node's other components), or takes the node out of the group's layout altogether.
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    private bool _ignoreLayout;
    private float _minWidth = -1;
    private float _preferredWidth = -1;
    private float _flexibleWidth = -1;
    private float _minHeight = -1;
    private float _preferredHeight = -1;
    private float _flexibleHeight = -1;
    /// <summary>
    /// Above the 0 that LayoutGroup reports, so by default a non-negative size set here wins over a
    /// group on the same node.
    /// </summary>
    private int _layoutPriority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }

    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }

    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }

    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }

    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }

    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }

    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    public int LayoutPriority { get => _layoutPriority; set => Set(ref _layoutPriority, value); }

    internal static bool Ignores(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A disabled element doesn't count, so disabling it returns the node to the group's
            // layout unless another enabled one ignores it.
            if (components[i] is LayoutElement { Enabled: true, IgnoreLayout: true })
                return true;
        }

        return false;
    }

    protected override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        if (IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }
}
