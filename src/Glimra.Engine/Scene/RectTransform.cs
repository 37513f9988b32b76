using System.Numerics;

namespace Glimra.Engine.Scene;

/// <summary>
/// A node's rectangle relative to its parent's: anchors (fractions of the parent's rectangle),
/// a pivot (fraction of its own), the pivot's offset from the anchor reference point and a size
/// delta over the anchored size. Canvas space: units of the reference resolution, y up.
/// World values are cached and recomputed only after something above them changed.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _localScale = Vector2.One;
    private float _rotation;

    private bool _dirty = true;
    private Rect _rect;
    private Vector2 _worldOrigin;
    private Vector2 _worldScale;
    private Rect _worldRect;

    /// <summary>Bumped whenever this rectangle's world placement is recomputed; cheap change detection for renderers.</summary>
    public int Version { get; private set; }

    /// <summary>Set when a child was added, removed, reordered or toggled; layout groups read and clear it.</summary>
    public bool LayoutDirty { get; set; } = true;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    public Vector2 LocalScale { get => _localScale; set => Set(ref _localScale, value); }

    /// <summary>Rotation about the pivot in degrees, counter-clockwise; applied when drawing this node's own content.</summary>
    public float Rotation { get => _rotation; set => Set(ref _rotation, value); }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var shift = value - OffsetMin;
            _sizeDelta -= shift;
            _anchoredPosition += shift * (Vector2.One - _pivot);
            MarkDirty();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var shift = value - OffsetMax;
            _sizeDelta += shift;
            _anchoredPosition += shift * _pivot;
            MarkDirty();
        }
    }

    /// <summary>The rectangle in its own space, relative to the pivot (unscaled).</summary>
    public Rect Rect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    /// <summary>The rectangle in canvas space, scale applied.</summary>
    public Rect WorldRect
    {
        get
        {
            Refresh();
            return _worldRect;
        }
    }

    /// <summary>The product of the local scales from the root down.</summary>
    public Vector2 WorldScale
    {
        get
        {
            Refresh();
            return _worldScale;
        }
    }

    public Vector2 WorldPivot
    {
        get
        {
            Refresh();
            return _worldOrigin;
        }
    }

    /// <summary>Stretches to fill the parent (anchors 0..1, zero offsets).</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>Sets the size along one axis keeping the anchors (size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentSize();
        var anchored = (_anchorMax[i] - _anchorMin[i]) * parentSize[i];
        var delta = _sizeDelta;
        delta[i] = size - anchored;
        SizeDelta = delta;
    }

    /// <summary>Converts a canvas-space point into this rectangle's local space (relative to the pivot).</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        Refresh();
        return (world - _worldOrigin) / _worldScale;
    }

    /// <summary>Marks this rectangle and everything below it for recomputation.</summary>
    public void MarkDirty()
    {
        if (_dirty)
            return;
        _dirty = true;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].RectTransform.MarkDirty();
    }

    public void MarkLayoutDirty() => LayoutDirty = true;

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        MarkDirty();
        Node.Parent?.RectTransform.MarkLayoutDirty();
    }

    private Vector2 ParentSize() => Node.Parent?.RectTransform.Rect.Size ?? Vector2.Zero;

    private void Refresh()
    {
        if (!_dirty)
            return;
        var parent = Node.Parent?.RectTransform;
        Vector2 parentMin, parentSize, parentOrigin, parentScale;
        if (parent is null)
        {
            parentMin = parentSize = parentOrigin = Vector2.Zero;
            parentScale = Vector2.One;
        }
        else
        {
            var parentRect = parent.Rect;
            parentMin = parentRect.Min;
            parentSize = parentRect.Size;
            parentOrigin = parent._worldOrigin;
            parentScale = parent._worldScale;
        }

        var anchorLow = parentMin + (parentSize * _anchorMin);
        var anchorHigh = parentMin + (parentSize * _anchorMax);
        var size = anchorHigh - anchorLow + _sizeDelta;
        var pivotInParent = Vector2.Lerp(anchorLow, anchorHigh, _pivot) + _anchoredPosition;

        _rect = new Rect(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        _worldOrigin = parentOrigin + (pivotInParent * parentScale);
        _worldScale = parentScale * _localScale;
        _worldRect = Rect.FromMinMax(_worldOrigin + (_rect.Min * _worldScale), _worldOrigin + (_rect.Max * _worldScale));
        _dirty = false;
        Version++;
    }
}
