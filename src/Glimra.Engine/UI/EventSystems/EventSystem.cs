using System.Numerics;
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.EventSystems;

/// <summary>
/// Turns the frame's input into UI events. The pointer hits the top-most graphic (what was drawn
/// last), looking through canvases from the highest sort order; a canvas group that does not block
/// raycasts lets it through, and masks hide what lies outside them. Each event goes to the first
/// handler found from the hit node upwards. A press that moves past <see cref="DragThreshold"/>
/// becomes a drag and no longer clicks. The keyboard moves a focus among the controls of the
/// top-most scope (<see cref="KeyboardNavigation"/>); a text field being edited gets the keys it
/// does not leave to that.
/// </summary>
public sealed class EventSystem
{
    private readonly UISystem _ui;
    private readonly PointerEventData _data = new();
    private List<Component> _hovered = [];
    private List<Component> _hoverScratch = [];
    private Node? _hoverNode;
    private Component? _pressTarget;
    private Component? _clickTarget;
    private Component? _dragTarget;
    private Canvas? _pressCanvas;
    private Canvas? _hitCanvas;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;

    private readonly KeyboardNavigation _keyboard;

    internal EventSystem(UISystem ui)
    {
        _ui = ui;
        _keyboard = new KeyboardNavigation(ui, this);
    }

    /// <summary>How far, in pixels, a press must move to become a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The top-most node under the pointer this frame.</summary>
    public Node? Hovered => _hoverNode;

    public bool IsDragging => _data.IsDragging;

    /// <summary>The component that takes the typing: a text field being edited.</summary>
    public IFocusable? Focused { get; private set; }

    /// <summary>The control the keyboard's focus is on (a button or a text field); null when none.</summary>
    public Component? Selected => _keyboard.Selected;

    /// <summary>The control whose focus ring shows: the keyboard put the focus there.</summary>
    public Component? FocusRingTarget => _keyboard.RingVisible ? _keyboard.Selected : null;

    /// <summary>The scope the keyboard works in: the top-most screen, modal or sheet.</summary>
    public FocusScope? FocusScope => _keyboard.Scope;

    /// <summary>What the pointer should look like over what it hovers.</summary>
    public PointerShape PointerShape { get; private set; }

    /// <summary>Moves the keyboard focus; the previous holder is told first.</summary>
    public void SetFocus(IFocusable? target)
    {
        if (ReferenceEquals(Focused, target))
            return;
        var previous = Focused;
        // Cleared before OnBlur, so a holder that calls SetFocus(null) while blurring returns at
        // the check above instead of being blurred again.
        Focused = null;
        previous?.OnBlur();
        Focused = target;
        target?.OnFocus();
    }

    /// <summary>The top-most raycast target at a screen point, and the canvas it is on.</summary>
    public Node? Raycast(Vector2 screenPosition, out Canvas? canvas)
    {
        var canvases = _ui.Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled)
                continue;
            var point = c.ScreenToCanvas(screenPosition);
            var hit = RaycastNode(c.Node, point, grown: false);
            // Empty space near a small button is the button's, as far as its minimum hit size reaches.
            if (hit is null || !TakesPresses(hit))
                hit = RaycastNode(c.Node, point, grown: true) ?? hit;
            if (hit is not null)
            {
                canvas = c;
                return hit;
            }
        }

        canvas = null;
        return null;
    }

    internal void Process()
    {
        var input = _ui.Input;
        // Each press and release in the order it came, where it happened: a click whose press and
        // release fell in one frame still clicks, and two of them click twice.
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var hit = MoveTo(events[i].Position);
            if (events[i].Down)
                Press(hit, _hitCanvas);
            else
                Release(hit);
        }

        var over = MoveTo(input.PointerPosition);
        PointerShape = ShapeOver(over);
        if (input.Wheel != 0)
            Scroll(over, _hitCanvas, input.Wheel);

        _keyboard.Process(input);
        if (Focused is Component focused && !focused.IsActiveAndEnabled)
            SetFocus(null);
        Focused?.OnFocusedUpdate(input);
    }

    /// <summary>Puts the pointer at the point: hover, and a running drag follows it.</summary>
    private Node? MoveTo(Vector2 position)
    {
        _data.Delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _data.Position = position;
        _lastPosition = position;
        _hasLastPosition = true;

        var hit = Raycast(position, out var canvas);
        _hitCanvas = canvas;
        _data.Hit = hit;
        _data.Canvas = _pressCanvas ?? canvas;
        UpdateHover(hit);
        if (_dragTarget is not null)
            UpdateDrag();
        return hit;
    }

    private void Press(Node? hit, Canvas? canvas)
    {
        _pressCanvas = canvas;
        _data.Canvas = canvas;
        _data.PressPosition = _data.Position;
        _data.IsDragging = false;
        _data.EligibleForClick = true;
        _keyboard.PointerPressed();

        // A press anywhere but on the focused component takes the focus away (ends editing).
        if (Focused is Component focused && (hit is null || !IsSelfOrAncestor(focused.Node, hit)))
            SetFocus(null);

        _pressTarget = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _dragTarget = FindHandler<IDragHandler>(hit);
        if (_dragTarget is IInitializePotentialDragHandler potential)
            potential.OnInitializePotentialDrag(_data);
        if (_pressTarget is IPointerDownHandler down)
            down.OnPointerDown(_data);
    }

    private void UpdateDrag()
    {
        // A target disabled in mid-gesture is let go here and gets no further drag calls.
        if (!_dragTarget!.IsActiveAndEnabled)
        {
            _dragTarget = null;
            return;
        }

        if (!_data.IsDragging && Vector2.Distance(_data.Position, _data.PressPosition) >= DragThreshold)
        {
            _data.IsDragging = true;
            _data.EligibleForClick = false;
            // When one component is both press and drag target it keeps the press, and its
            // OnPointerUp waits for the release.
            if (_pressTarget is not null && _pressTarget != _dragTarget)
            {
                // The drag takes the press over: the pressed button lets go without a click.
                (_pressTarget as IPointerUpHandler)?.OnPointerUp(_data);
                _pressTarget = null;
            }

            (_dragTarget as IBeginDragHandler)?.OnBeginDrag(_data);
        }

        // The frame that starts the drag also reports movement, but just its own: steps of 4, 4
        // and 4 pixels cross a threshold of 10 on the third, and OnDrag then sees 4, not 12.
        if (_data.IsDragging && _data.Delta != Vector2.Zero)
            ((IDragHandler)_dragTarget).OnDrag(_data);
    }

    private void Release(Node? hit)
    {
        if (_pressTarget is { IsActiveAndEnabled: true } pressed)
            (pressed as IPointerUpHandler)?.OnPointerUp(_data);
        // The handler is searched again from the node now under the pointer, so releasing over
        // another child of the same button still clicks, while releasing over a different button
        // does not.
        if (_data.EligibleForClick && _clickTarget is { IsActiveAndEnabled: true } clicked && FindHandler<IPointerClickHandler>(hit) == clicked)
            ((IPointerClickHandler)clicked).OnPointerClick(_data);
        if (_data.IsDragging && _dragTarget is { IsActiveAndEnabled: true } dragged)
            (dragged as IEndDragHandler)?.OnEndDrag(_data);

        // Reset after the calls above, so OnPointerUp and OnEndDrag can still read IsDragging as
        // true.
        _data.IsDragging = false;
        _data.EligibleForClick = false;
        _pressTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        _pressCanvas = null;
    }

    private void Scroll(Node? hit, Canvas? canvas, float wheel)
    {
        if (FindHandler<IScrollHandler>(hit) is not IScrollHandler handler)
            return;
        _data.ScrollDelta = wheel;
        _data.Canvas = canvas;
        handler.OnScroll(_data);
        _data.ScrollDelta = 0;
    }

    private void UpdateHover(Node? hit)
    {
        if (hit == _hoverNode && (hit is null || !hit.IsDestroyed))
            return;
        _hoverNode = hit;
        var next = _hoverScratch;
        next.Clear();
        // Ancestors are collected too: moving from a button's label to its icon leaves the button
        // in both lists, so it gets neither an exit nor an enter.
        for (var node = hit; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerEnterHandler or IPointerExitHandler && components[i].IsActiveAndEnabled)
                    next.Add(components[i]);
            }
        }

        foreach (var old in _hovered)
        {
            if (!next.Contains(old) && !old.IsDestroyed)
                (old as IPointerExitHandler)?.OnPointerExit(_data);
        }

        foreach (var fresh in next)
        {
            if (!_hovered.Contains(fresh))
                (fresh as IPointerEnterHandler)?.OnPointerEnter(_data);
        }

        (_hovered, _hoverScratch) = (next, _hovered);
    }

    private static bool TakesPresses(Node hit) =>
        FindHandler<IPointerClickHandler>(hit) is not null || FindHandler<IPointerDownHandler>(hit) is not null;

    private static PointerShape ShapeOver(Node? hit)
    {
        for (var n = hit; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case InputField field when field.IsInteractable():
                        return PointerShape.Beam;
                    case Button button when button.IsInteractable():
                        return PointerShape.Hand;
                }
            }
        }

        return PointerShape.Arrow;
    }

    /// <summary>
    /// The nearest node wins, and inactive or disabled components are passed over. The result is a
    /// Component rather than T so that callers can test IsActiveAndEnabled later in the gesture;
    /// they cast it back to call it.
    /// </summary>
    private static Component? FindHandler<T>(Node? node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                    return components[i];
            }
        }

        return null;
    }

    private static bool IsSelfOrAncestor(Node candidate, Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == candidate)
                return true;
        }

        return false;
    }

    private static Node? RaycastNode(Node node, Vector2 point, bool grown)
    {
        if (!node.ActiveSelf)
            return null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true, BlocksRaycasts: false }:
                    return null;
                case RectMask2D { Enabled: true } when !node.RectTransform.WorldRect.Contains(point):
                    return null;
            }
        }

        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i], point, grown);
            if (hit is not null)
                return hit;
        }

        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { Enabled: true, RaycastTarget: true } graphic && graphic.Raycast(point))
                return node;
            if (grown && components[i] is Button { Enabled: true, MinimumHitSize: > 0 } button && button.HitRect.Contains(point))
                return node;
        }

        return null;
    }
}
