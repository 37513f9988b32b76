using System.Numerics;
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.Layout;

/// <summary>
/// Places the node's active children (those not ignoring layout) inside its rectangle less the
/// padding. Children are anchored to the top-left corner of the group. A group reports its own
/// min/preferred/flexible sizes from its children, so groups nest.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    private readonly List<RectTransform> _children = [];
    private readonly float[] _totalMin = new float[2];
    private readonly float[] _totalPreferred = new float[2];
    private readonly float[] _totalFlexible = new float[2];
    private RectOffset _padding;
    private TextAnchor _childAlignment;

    public RectOffset Padding { get => _padding; set => Set(ref _padding, value); }

    public TextAnchor ChildAlignment { get => _childAlignment; set => Set(ref _childAlignment, value); }

    public float MinWidth => _totalMin[0];

    public float PreferredWidth => _totalPreferred[0];

    public float FlexibleWidth => _totalFlexible[0];

    public float MinHeight => _totalMin[1];

    public float PreferredHeight => _totalPreferred[1];

    public float FlexibleHeight => _totalFlexible[1];

    public int LayoutPriority => 0;

    Vector2 ILayoutController.LastSize { get; set; } = new(float.NaN, float.NaN);

    internal List<RectTransform> Children => _children;

    internal void CollectChildren()
    {
        _children.Clear();
        var nodes = Node.Children;
        for (var i = 0; i < nodes.Count; i++)
        {
            var child = nodes[i];
            if (child.ActiveSelf && !LayoutElement.Ignores(child))
                _children.Add(child.RectTransform);
        }
    }

    internal abstract void CalculateLayoutInput(int axis);

    internal abstract void SetLayout(int axis);

    protected void SetLayoutInput(float min, float preferred, float flexible, int axis)
    {
        _totalMin[axis] = min;
        _totalPreferred[axis] = preferred;
        _totalFlexible[axis] = flexible;
    }

    protected float TotalMin(int axis) => _totalMin[axis];

    protected float TotalPreferred(int axis) => _totalPreferred[axis];

    protected float TotalFlexible(int axis) => _totalFlexible[axis];

    protected float PaddingAlong(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    /// <summary>0, 0.5 or 1: where the children's block sits on the axis (from the left, from the top).</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? _childAlignment.Horizontal() : _childAlignment.FromTop();

    /// <summary>Where a block of the given size starts on the axis, measured from the left or top edge.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var available = RectTransform.Rect.Size[axis];
        var surplus = available - (requiredWithoutPadding + PaddingAlong(axis));
        return (axis == 0 ? _padding.Left : _padding.Top) + (surplus * AlignmentOnAxis(axis));
    }

    /// <summary>Puts a child at a distance from the left (axis 0) or top (axis 1) edge, with a size on that axis.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        var sizeDelta = child.SizeDelta;
        sizeDelta[axis] = size;
        child.SizeDelta = sizeDelta;
        var anchored = child.AnchoredPosition;
        anchored[axis] = axis == 0
            ? position + (size * child.Pivot.X)
            : -position - (size * (1 - child.Pivot.Y));
        child.AnchoredPosition = anchored;
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        if (IsActiveAndEnabled)
            RectTransform.MarkLayoutDirty();
    }

    protected override void OnEnable()
    {
        UISystem.Of(Loop)?.LayoutPass.Add(this);
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnDisable()
    {
        UISystem.Of(Loop)?.LayoutPass.Remove(this);
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }
}
