using System.Numerics;

namespace Glimra.Engine.Input;

/// <summary>
/// What the user did this frame, written by the host in the platform phase and read by the UI in
/// the input phase. Positions are screen pixels, origin top-left, y down. A mouse is a touch.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the primary button (or finger) is held.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Presses and releases this frame, in the order they happened; a quick click is both.</summary>
    public List<PointerButtonEvent> PointerEvents { get; } = [];

    public bool PointerPressed => PointerEvents.Exists(e => e.Down);

    public bool PointerReleased => PointerEvents.Exists(e => !e.Down);

    /// <summary>Wheel movement this frame, in notches; positive scrolls content up (towards its start).</summary>
    public float Wheel { get; set; }

    public bool Control { get; set; }

    public bool Shift { get; set; }

    /// <summary>Printable characters typed this frame, in order; Enter, Backspace and the like come as <see cref="KeysPressed"/>.</summary>
    public List<char> TypedCharacters { get; } = [];

    /// <summary>Keys pressed (or repeated) this frame, in order.</summary>
    public List<Key> KeysPressed { get; } = [];

    /// <summary>Files dropped onto the window this frame.</summary>
    public List<string> DroppedFiles { get; } = [];

    /// <summary>The button went down at the point (which becomes the pointer's position).</summary>
    public void Press(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = true;
        PointerEvents.Add(new PointerButtonEvent(true, position));
    }

    /// <summary>The button came up at the point.</summary>
    public void Release(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = false;
        PointerEvents.Add(new PointerButtonEvent(false, position));
    }

    /// <summary>Clears the per-frame parts; the held button and the position stay.</summary>
    public void BeginFrame()
    {
        PointerEvents.Clear();
        Wheel = 0;
        TypedCharacters.Clear();
        KeysPressed.Clear();
        DroppedFiles.Clear();
    }
}
