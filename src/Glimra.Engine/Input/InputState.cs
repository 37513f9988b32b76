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

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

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

    /// <summary>Clears the per-frame parts; the held button and the position stay.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0;
        TypedCharacters.Clear();
        KeysPressed.Clear();
        DroppedFiles.Clear();
    }
}
