using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>
/// A full-height column in the middle of its parent, no wider than the reference screen's
/// proportions allow: on a wide window the app keeps its phone layout, with room to the sides.
/// </summary>
public sealed class ReferenceColumn : Component
{
    private static readonly float kAspect = Canvas.DefaultReferenceResolution.X / Canvas.DefaultReferenceResolution.Y;

    private RectTransform _parent = null!;
    private Vector2 _parentSize = new(-1, -1);

    public static RectTransform Create(Node parent)
    {
        var node = new Node("Column", parent);
        var rect = node.RectTransform;
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        node.AddComponent<ReferenceColumn>()._parent = parent.RectTransform;
        return rect;
    }

    protected override void Start() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        var size = _parent.Rect.Size;
        if (size == _parentSize)
            return;
        _parentSize = size;
        var width = MathF.Min(size.X, size.Y * kAspect);
        // Edges on whole pixels: a screen beneath must not show through a half-covered column of pixels.
        if (GetComponentInParent<Canvas>() is { ScaleFactor: > 0 } canvas && width < size.X)
        {
            var margin = MathF.Floor((size.X - width) * canvas.ScaleFactor / 2);
            width = size.X - (2 * margin / canvas.ScaleFactor);
        }

        RectTransform.SizeDelta = new Vector2(width, 0);
    }
}
