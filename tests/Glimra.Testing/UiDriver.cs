using System.Numerics;
using Glimra.Engine.Input;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Testing;

/// <summary>
/// Drives the UI the way a user would, through the same <see cref="InputState"/> the window host
/// fills: a click is a press and a release at the node's screen centre over two frames, typing is
/// characters in one frame. Each step runs its frames and then clears the per-frame input.
/// </summary>
public sealed class UiDriver
{
    private readonly HeadlessHost _host;

    public UiDriver(HeadlessHost host, UISystem ui)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(ui);
        _host = host;
        Ui = ui;
    }

    public UISystem Ui { get; }

    public InputState Input => Ui.Input;

    /// <summary>The first active node of that name on any canvas, top canvas first.</summary>
    public Node Find(string name) =>
        TryFind(name) ?? throw new InvalidOperationException($"No active node named \"{name}\" on the canvases.");

    public Node? TryFind(string name) => ActiveNodes().FirstOrDefault(n => n.Name == name);

    /// <summary>The node of the first active text showing exactly this text.</summary>
    public Node FindByText(string text) =>
        TryFindByText(text) ?? throw new InvalidOperationException($"No active text reads \"{text}\". Visible: {string.Join(" | ", VisibleTexts())}");

    public Node? TryFindByText(string text) =>
        ActiveNodes().FirstOrDefault(n => n.GetComponent<Text>() is { Enabled: true } t && t.Value == text);

    /// <summary>Texts that are active, enabled and not faded out, in drawing order.</summary>
    public IReadOnlyList<string> VisibleTexts() =>
        ActiveNodes(topFirst: false)
            .Select(n => n.GetComponent<Text>())
            .Where(t => t is { Enabled: true } && t.Value.Length > 0 && IsVisible(t.Node))
            .Select(t => t!.Value)
            .ToList();

    /// <summary>Active in the hierarchy and not made transparent by a canvas group.</summary>
    public static bool IsVisible(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!node.ActiveInHierarchy)
            return false;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0 })
                return false;
        }

        return true;
    }

    public Vector2 ScreenCenter(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Ui.ScreenRect(node.RectTransform).Center;
    }

    /// <summary>Clicks the node found by name, else by its text.</summary>
    public void Click(string nameOrText) => Click(TryFind(nameOrText) ?? FindByText(nameOrText));

    public void Click(Node node) => ClickAt(ScreenCenter(node));

    public void ClickAt(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp();
    }

    public void PointerDown(Vector2 screen)
    {
        Input.Press(screen);
        Frame();
    }

    /// <summary>Moves the held (or hovering) pointer over a number of frames.</summary>
    public void MovePointer(Vector2 to, int frames = 1)
    {
        var from = Input.PointerPosition;
        for (var i = 1; i <= frames; i++)
        {
            Input.PointerPosition = Vector2.Lerp(from, to, i / (float)frames);
            Frame();
        }
    }

    public void PointerUp()
    {
        Input.Release(Input.PointerPosition);
        Frame();
    }

    /// <summary>Presses on the node, moves by a pixel offset over some frames and lets go.</summary>
    public void Drag(Node node, Vector2 pixels, int frames = 10)
    {
        var start = ScreenCenter(node);
        PointerDown(start);
        MovePointer(start + pixels, frames);
        PointerUp();
    }

    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Input.TypedCharacters.AddRange(text);
        Frame();
    }

    public void Press(Key key, bool control = false, bool shift = false)
    {
        Input.Control = control;
        Input.Shift = shift;
        Input.KeysPressed.Add(key);
        Frame();
        Input.Control = false;
        Input.Shift = false;
    }

    /// <summary>Turns the wheel over the node; positive notches scroll towards the start.</summary>
    public void Scroll(Node node, float notches)
    {
        Input.PointerPosition = ScreenCenter(node);
        Input.Wheel = notches;
        Frame();
    }

    /// <summary>One frame with the input as it stands, then the per-frame parts are cleared.</summary>
    public void Frame()
    {
        _host.RunFrames(1);
        Input.BeginFrame();
    }

    private IEnumerable<Node> ActiveNodes(bool topFirst = true)
    {
        var canvases = Ui.Canvases.ToList();
        if (topFirst)
            canvases.Reverse();
        foreach (var canvas in canvases)
        {
            foreach (var node in canvas.Node.SelfAndDescendants())
            {
                if (node.ActiveInHierarchy)
                    yield return node;
            }
        }
    }
}
