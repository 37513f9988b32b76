using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.EventSystems;

namespace Glimra.Engine.UI;

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> by dragging (past the event system's
/// threshold, so a tap on a button in the list still clicks) and by the wheel. After a drag the
/// content glides on and slows down; pulled past an end it springs back (elastic) or stops there
/// (clamped). The viewport clips the content. Runs on the loop's frame time.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    // Below this speed (canvas units per second) the glide stops.
    private const float RestSpeed = 1;
    private const float SnapDistance = 0.05f;

    private RectTransform? _content;
    private RectTransform? _viewport;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _dragging;

    public event Action<Vector2>? OnValueChanged;

    public RectTransform? Content
    {
        get => _content;
        set
        {
            _content = value;
            _previousPosition = value?.AnchoredPosition ?? Vector2.Zero;
        }
    }

    /// <summary>The visible window onto the content; the scroll rect's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (IsActiveAndEnabled)
                EnsureClipping();
        }
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Time, in seconds, the content takes to spring back after being pulled past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>0..1 on each axis: 0 shows the left / bottom end, 1 the right / top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private RectTransform View => _viewport ?? RectTransform;

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Scrolls the least that shows all of the rectangle (a control the keyboard moved to) inside the view, within the content's bounds.</summary>
    public void ScrollIntoView(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_content is null)
            return;
        var view = View.WorldRect;
        var rect = target.WorldRect;
        var shift = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (rect.Min[axis] < view.Min[axis])
                shift[axis] = view.Min[axis] - rect.Min[axis];
            else if (rect.Max[axis] > view.Max[axis])
                shift[axis] = view.Max[axis] - rect.Max[axis];
        }

        if (shift == Vector2.Zero)
            return;
        StopMovement();
        var position = _content.AnchoredPosition + Mask(shift / ParentScale());
        SetContentPosition(position + Offset(position - _content.AnchoredPosition));
    }

    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData eventData) => StopMovement();

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        if (_content is null)
            return;
        _dragging = true;
        _pointerStart = View.WorldToLocal(eventData.CanvasPosition);
        _contentStart = _content.AnchoredPosition;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!_dragging || _content is null)
            return;
        var delta = View.WorldToLocal(eventData.CanvasPosition) - _pointerStart;
        var position = _contentStart + Mask(delta);
        var offset = Offset(position - _content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var viewSize = View.Rect.Size;
            for (var axis = 0; axis < 2; axis++)
            {
                if (offset[axis] != 0)
                    position[axis] -= RubberDelta(offset[axis], viewSize[axis]);
            }
        }

        SetContentPosition(position);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => _dragging = false;

    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        if (_content is null)
            return;
        var amount = eventData.ScrollDelta * ScrollSensitivity;
        var position = _content.AnchoredPosition;
        // Positive wheel goes towards the start: the top of a vertical list, the left of a row.
        if (Vertical)
            position.Y -= amount;
        else if (Horizontal)
            position.X += amount;
        position += Offset(position - _content.AnchoredPosition);
        StopMovement();
        SetContentPosition(position);
    }

    protected override void OnEnable()
    {
        EnsureClipping();
        if (_content is not null)
            _previousPosition = _content.AnchoredPosition;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        StopMovement();
    }

    protected override void LateUpdate()
    {
        if (_content is null)
            return;
        var dt = Loop.DeltaTime;
        if (dt <= 0)
            return;
        var offset = Offset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = _content.AnchoredPosition;
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                if (MovementType == ScrollMovementType.Elastic && offset[axis] != 0)
                {
                    var speed = velocity[axis];
                    var target = position[axis] + offset[axis];
                    position[axis] = SmoothDamp(position[axis], target, ref speed, Elasticity, dt);
                    // Snap the last hair instead of creeping towards the end for seconds.
                    if (MathF.Abs(target - position[axis]) < SnapDistance)
                    {
                        position[axis] = target;
                        speed = 0;
                    }

                    velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    var speed = velocity[axis] * MathF.Pow(DecelerationRate, dt);
                    velocity[axis] = MathF.Abs(speed) < RestSpeed ? 0 : speed;
                    position[axis] += velocity[axis] * dt;
                }
                else
                {
                    velocity[axis] = 0;
                }
            }

            Velocity = velocity;
            if (MovementType == ScrollMovementType.Clamped)
                position += Offset(position - _content.AnchoredPosition);
            SetContentPosition(position);
        }

        if (_dragging && Inertia)
        {
            var measured = (_content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, measured, MathF.Min(1, dt * 10));
        }

        _previousPosition = _content.AnchoredPosition;
    }

    private Vector2 Mask(Vector2 delta) => new(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);

    /// <summary>How far the content, moved by a delta, must move back to sit inside its bounds (zero when it does or may roam).</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (_content is null || MovementType == ScrollMovementType.Unrestricted)
            return Vector2.Zero;
        var view = View.WorldRect;
        var (min, max) = ContentBounds(view);
        var scale = ParentScale();
        min += delta * scale;
        max += delta * scale;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.XMin)
                offset.X = view.XMin - min.X;
            else if (max.X < view.XMax)
                offset.X = view.XMax - max.X;
        }

        if (Vertical)
        {
            if (max.Y < view.YMax)
                offset.Y = view.YMax - max.Y;
            else if (min.Y > view.YMin)
                offset.Y = view.YMin - min.Y;
        }

        return offset / scale;
    }

    /// <summary>The content's world bounds, grown to the view's size (around the content's pivot) when smaller.</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds(Rect view)
    {
        var content = _content!.WorldRect;
        var min = content.Min;
        var max = content.Max;
        var excess = view.Size - content.Size;
        var pivot = _content.Pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            if (excess[axis] > 0)
            {
                min[axis] -= excess[axis] * pivot[axis];
                max[axis] += excess[axis] * (1 - pivot[axis]);
            }
        }

        return (min, max);
    }

    private Vector2 ParentScale()
    {
        var scale = _content!.Node.Parent?.RectTransform.WorldScale ?? Vector2.One;
        return new Vector2(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);
    }

    private float GetNormalized(int axis)
    {
        if (_content is null)
            return 0;
        var view = View.WorldRect;
        var (min, max) = ContentBounds(view);
        var travel = max[axis] - min[axis] - view.Size[axis];
        if (travel <= 0)
            return view.Min[axis] > min[axis] ? 1 : 0;
        return (view.Min[axis] - min[axis]) / travel;
    }

    private void SetNormalized(float value, int axis)
    {
        if (_content is null)
            return;
        var view = View.WorldRect;
        var (min, max) = ContentBounds(view);
        var travel = max[axis] - min[axis] - view.Size[axis];
        var wantedMin = view.Min[axis] - (value * travel);
        var position = _content.AnchoredPosition;
        position[axis] += (wantedMin - min[axis]) / ParentScale()[axis];
        SetContentPosition(position);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (_content is null)
            return;
        if (!Horizontal)
            position.X = _content.AnchoredPosition.X;
        if (!Vertical)
            position.Y = _content.AnchoredPosition.Y;
        if (position == _content.AnchoredPosition)
            return;
        _content.AnchoredPosition = position;
        OnValueChanged?.Invoke(NormalizedPosition);
    }

    private void EnsureClipping()
    {
        var view = View;
        if (RectMask2D.Of(view.Node) is null)
            view.Node.AddComponent<RectMask2D>();
    }

    private static float RubberDelta(float overStretch, float viewSize) =>
        (1 - (1 / ((MathF.Abs(overStretch) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(overStretch);

    /// <summary>A critically damped spring towards the target that arrives in about <paramref name="smoothTime"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }

        return output;
    }
}
