using System.Numerics;
using Glimra.Engine.Input;
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.EventSystems;

/// <summary>
/// The keyboard's part of the event system. The focus lives in the top-most <see cref="FocusScope"/>
/// (a canvas without one counts only while no canvas has any): Tab / Shift+Tab walk its buttons and
/// text fields in reading order, arrows move to the nearest control in that direction within the
/// same row or column, Enter or Space press the focused control, Esc presses the scope's cancel
/// button, and a printable key with nothing focused starts editing the scope's typing target.
/// </summary>
internal sealed class KeyboardNavigation(UISystem ui, EventSystem events)
{
    private readonly List<Component> _controls = [];
    private readonly List<(Component Control, Rect Rect)> _ordered = [];
    private Node? _scopeRoot;

    /// <summary>The control with the keyboard focus; null when none has it.</summary>
    public Component? Selected { get; private set; }

    /// <summary>Whether the focus was put there by the keyboard, so its ring shows.</summary>
    public bool RingVisible { get; private set; }

    public FocusScope? Scope { get; private set; }

    /// <summary>A press of the pointer: the keyboard's focus gives way to it.</summary>
    public void PointerPressed()
    {
        RingVisible = false;
        Selected = null;
    }

    public void Process(InputState input)
    {
        FollowTopScope();
        var keys = input.KeysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            if (Handle(keys[i], input))
                keys.RemoveAt(i--);
        }

        if (events.Focused is null && Selected is null && Scope?.TypingTarget is { } target && HasPrintable(input.TypedCharacters) && IsReachable(target))
        {
            target.ActivateInputField();
            Selected = target;
        }
    }

    /// <summary>Whether the key was the navigation's (and is no longer the focused field's).</summary>
    private bool Handle(Key key, InputState input)
    {
        var editing = events.Focused as Component;
        switch (key)
        {
            case Key.Tab:
                Step(editing ?? Selected, input.Shift ? -1 : 1);
                return true;
            case Key.Enter or Key.Space when editing is null && Selected is not null:
                Activate(Selected);
                return true;
            case Key.Left or Key.Right or Key.Up or Key.Down when editing is null:
                MoveInDirection(key);
                return true;
            case Key.Escape when editing is null:
                if (Scope?.CancelButton is { } cancel && cancel.IsInteractable())
                    cancel.Click();
                return true;
            default:
                return false;
        }
    }

    private void FollowTopScope()
    {
        var (scope, root) = TopScope();
        if (root != _scopeRoot)
        {
            if (Scope is not null && !Scope.IsDestroyed)
                Scope.Remembered = Selected;
            _scopeRoot = root;
            Scope = scope;
            var remembered = scope?.Remembered;
            Selected = null;
            if (remembered is not null && IsControl(remembered))
                Selected = remembered;
            if (events.Focused is Component editing && (root is null || !IsWithin(editing.Node, root)))
                events.SetFocus(null);
        }

        if (Selected is not null && !IsControl(Selected))
            Selected = null;
    }

    private (FocusScope? Scope, Node? Root) TopScope()
    {
        var canvases = ui.Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].IsActiveAndEnabled && LastScope(canvases[i].Node) is { } scope)
                return (scope, scope.Node);
        }

        // Without scopes anywhere, the top-most canvas with something to press is one.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            if (!canvases[i].IsActiveAndEnabled)
                continue;
            _controls.Clear();
            Collect(canvases[i].Node, canvases[i].Node);
            if (_controls.Count > 0)
                return (null, canvases[i].Node);
        }

        return (null, null);
    }

    /// <summary>The last scope in drawing order under the node: the one drawn on top.</summary>
    private static FocusScope? LastScope(Node node)
    {
        if (!node.ActiveSelf || !Passable(node))
            return null;
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (LastScope(children[i]) is { } found)
                return found;
        }

        return node.GetComponent<FocusScope>() is { Enabled: true, PassesFocus: false } own ? own : null;
    }

    private void Step(Component? from, int direction)
    {
        Order();
        if (_ordered.Count == 0)
            return;
        var index = from is null ? -1 : _ordered.FindIndex(c => c.Control == from);
        var next = index < 0
            ? (direction > 0 ? 0 : _ordered.Count - 1)
            : (index + direction + _ordered.Count) % _ordered.Count;
        Select(_ordered[next].Control, ring: true);
        if (_ordered[next].Control is InputField field)
            field.ActivateInputField();
    }

    private void MoveInDirection(Key key)
    {
        Order();
        if (_ordered.Count == 0)
            return;
        var from = _ordered.FindIndex(c => c.Control == Selected);
        if (from < 0)
        {
            Select(_ordered[0].Control, ring: true);
            return;
        }

        var origin = _ordered[from].Rect;
        var along = key switch
        {
            Key.Left => new Vector2(-1, 0),
            Key.Right => new Vector2(1, 0),
            Key.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        Component? best = null;
        var bestDistance = float.MaxValue;
        foreach (var (control, rect) in _ordered)
        {
            var offset = rect.Center - origin.Center;
            var ahead = Vector2.Dot(offset, along);
            // Only what shares the row (or the column) with the focused control.
            var shares = along.X != 0
                ? rect.Y < origin.YMax && rect.YMax > origin.Y
                : rect.X < origin.XMax && rect.XMax > origin.X;
            if (ahead <= 1 || !shares || ahead >= bestDistance)
                continue;
            best = control;
            bestDistance = ahead;
        }

        if (best is not null)
            Select(best, ring: true);
    }

    private void Activate(Component control)
    {
        RingVisible = true;
        switch (control)
        {
            case Button button:
                button.Click();
                break;
            case InputField field:
                field.ActivateInputField();
                break;
        }
    }

    private void Select(Component? control, bool ring)
    {
        Selected = control;
        RingVisible = ring && control is not null;
        if (ring && control?.Node.Parent?.GetComponentInParent<ScrollRect>() is { } scroll)
            scroll.ScrollIntoView(control.RectTransform);
        if (control is not InputField && events.Focused is not null)
            events.SetFocus(null);
    }

    /// <summary>The scope's controls in reading order: by lines from the top, each line from the left.</summary>
    private void Order()
    {
        _controls.Clear();
        _ordered.Clear();
        if (_scopeRoot is null)
            return;
        Collect(_scopeRoot, _scopeRoot);
        foreach (var control in _controls)
            _ordered.Add((control, ui.ScreenRect(control.RectTransform)));
        _ordered.Sort((a, b) => a.Rect.Center.Y.CompareTo(b.Rect.Center.Y));
        var start = 0;
        while (start < _ordered.Count)
        {
            var line = _ordered[start].Rect;
            var end = start + 1;
            while (end < _ordered.Count && _ordered[end].Rect.Center.Y < line.Center.Y + (line.Height / 2))
                end++;
            _ordered.Sort(start, end - start, Comparer<(Component Control, Rect Rect)>.Create((a, b) => a.Rect.X.CompareTo(b.Rect.X)));
            start = end;
        }
    }

    private void Collect(Node node, Node root)
    {
        if (!node.ActiveSelf || !Passable(node))
            return;
        if (node != root && node.GetComponent<FocusScope>() is { Enabled: true, PassesFocus: false })
            return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button or InputField && IsControl(components[i]) && node.RectTransform.Rect.Width > 0)
            {
                _controls.Add(components[i]);
                break;
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i], root);
    }

    private bool IsControl(Component control) =>
        !control.IsDestroyed && control switch
        {
            Button button => button.IsInteractable() && IsReachable(control),
            InputField field => field.IsInteractable() && IsReachable(control),
            _ => false,
        } && (_scopeRoot is null || IsWithin(control.Node, _scopeRoot));

    /// <summary>Shown and taking the pointer: no group above it hides it or lets the pointer through.</summary>
    private static bool IsReachable(Component control)
    {
        if (!control.IsActiveAndEnabled)
            return false;
        for (var n = control.Node; n is not null; n = n.Parent)
        {
            if (!Passable(n))
                return false;
        }

        return true;
    }

    private static bool Passable(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true } group && (!group.BlocksRaycasts || group.Alpha <= 0))
                return false;
        }

        return true;
    }

    private static bool IsWithin(Node node, Node root)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == root)
                return true;
        }

        return false;
    }

    private static bool HasPrintable(List<char> typed)
    {
        foreach (var c in typed)
        {
            if (!char.IsControl(c) && !char.IsWhiteSpace(c))
                return true;
        }

        return false;
    }
}
