/*
 * Lays children out in a line with one algorithm for both directions; a subclass picks the
 * direction through IsVertical. For each axis, CalculateLayoutInput combines the children's sizes
 * into the group's minimum, preferred and flexible totals, and SetLayout reads those totals to
 * divide the rectangle's actual size. The calculation therefore has to run before the layout of
 * the same axis, over the same child list. ChildSizes feeds both steps, so they agree on what a
 * child asks for.
 */
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.Layout;

/// <summary>
/// Children in a row or a column with spacing between them. Along the main axis, children get
/// their minimum sizes, grow towards their preferred sizes as room allows, then share what is left
/// by their flexible sizes; with no flexible child the block is aligned instead. Across it, each
/// child fills the room up to its preferred size (all of it when flexible) and is aligned in it.
/// Sizes are set only where the group controls them; otherwise children keep theirs.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;

    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }

    public bool ChildControlWidth { get => _childControlWidth; set => Set(ref _childControlWidth, value); }

    public bool ChildControlHeight { get => _childControlHeight; set => Set(ref _childControlHeight, value); }

    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => Set(ref _childForceExpandWidth, value); }

    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => Set(ref _childForceExpandHeight, value); }

    private protected abstract bool IsVertical { get; }

    internal override void CalculateLayoutInput(int axis)
    {
        var padding = PaddingAlong(axis);
        var totalMin = padding;
        var totalPreferred = padding;
        var totalFlexible = 0f;
        // True when the axis runs across the line: height for a row, width for a column. Across,
        // the largest child decides the totals; along the line, the children add up.
        var across = IsVertical ^ (axis == 1);
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out var min, out var preferred, out var flexible);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }

        // The loop adds a spacing after each child, one more than there are gaps. Three children
        // of 50 with spacing 10 sum to 180, corrected here to 170.
        if (!across && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }

        SetLayoutInput(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    internal override void SetLayout(int axis)
    {
        var size = RectTransform.Rect.Size[axis];
        var control = Controls(axis);
        var alignment = AlignmentOnAxis(axis);
        var children = Children;
        if (IsVertical ^ (axis == 1))
        {
            var inner = size - PaddingAlong(axis);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // With inner 80, minimum 20 and preferred 50, the room is 50, or 80 when the child
                // is flexible.
                var room = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                var start = StartOffset(axis, room);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, room);
                }
                else
                {
                    // A child whose size isn't controlled keeps it and is aligned within the room
                    // it would have been given.
                    var own = child.SizeDelta[axis];
                    SetChildAlongAxis(child, axis, start + ((room - own) * alignment), own);
                }
            }

            return;
        }

        var position = axis == 0 ? Padding.Left : Padding.Top;
        var flexibleShare = 0f;
        // Room beyond the preferred total goes to flexible children by weight, or shifts the whole
        // block by the alignment when the total weight is 0. With 60 left and weights 1 and 2,
        // flexibleShare is 20 and the children gain 20 and 40.
        var surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            if (TotalFlexible(axis) == 0)
                position = StartOffset(axis, TotalPreferred(axis) - PaddingAlong(axis));
            else
                flexibleShare = surplus / TotalFlexible(axis);
        }

        var towardsPreferred = 0f;
        // Equal totals would divide by zero. Otherwise the factor tells how far children grow from
        // minimum to preferred: a size of 150 between totals of 100 and 200 gives 0.5. Below the
        // minimum total it stays 0, so children overflow the group and don't shrink further.
        if (TotalMin(axis) != TotalPreferred(axis))
            towardsPreferred = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0, 1);

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = min + ((preferred - min) * towardsPreferred) + (flexible * flexibleShare);
            if (control)
            {
                SetChildAlongAxis(child, axis, position, childSize);
            }
            else
            {
                var own = child.SizeDelta[axis];
                SetChildAlongAxis(child, axis, position + ((childSize - own) * alignment), own);
            }

            position += childSize + _spacing;
        }
    }

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis))
        {
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        else
        {
            // Outside the group's control, the child's present size serves as both minimum and
            // preferred, so it can't be interpolated.
            min = preferred = child.SizeDelta[axis];
            flexible = 0;
        }

        // Forced expansion raises the weight to at least 1, also for uncontrolled children, which
        // then get more room around them but no new size.
        if (axis == 0 ? _childForceExpandWidth : _childForceExpandHeight)
            flexible = MathF.Max(flexible, 1);
    }
}
