/*
 * Resizes a node to its own minimum or preferred size, separately for width (axis 0) and height
 * (axis 1). While enabled, the component is registered in the UI system's layout pass; SetLayout
 * measures the node through LayoutUtility and writes the result to its RectTransform. Enabling it
 * or changing a fit mode marks the layout dirty.
 */
using System.Numerics;
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.Layout;

/// <summary>Sizes the node to what its own content asks for (a text, a layout group), per axis.</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set => Set(ref _horizontalFit, value); }

    public FitMode VerticalFit { get => _verticalFit; set => Set(ref _verticalFit, value); }

    /// <summary>
    /// NaN differs from any real size, so a node that was never laid out can't match its current
    /// size.
    /// </summary>
    Vector2 ILayoutController.LastSize { get; set; } = new(float.NaN, float.NaN);

    internal void SetLayout(int axis)
    {
        var fit = axis == 0 ? _horizontalFit : _verticalFit;
        if (fit == FitMode.Unconstrained)
            return;
        LayoutUtility.GetSizes(RectTransform, axis, out var min, out var preferred, out _);
        RectTransform.SetSizeWithCurrentAnchors((Axis)axis, fit == FitMode.MinSize ? min : preferred);
    }

    protected override void OnEnable()
    {
        UISystem.Of(Loop)?.LayoutPass.Add(this);
        RectTransform.MarkLayoutDirty();
    }

    protected override void OnDisable() => UISystem.Of(Loop)?.LayoutPass.Remove(this);

    private void Set(ref FitMode field, FitMode value)
    {
        if (field == value)
            return;
        field = value;
        RectTransform.MarkLayoutDirty();
    }
}
