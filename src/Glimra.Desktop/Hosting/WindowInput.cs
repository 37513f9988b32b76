using System.Runtime.InteropServices;
using System.Text;
using Glimra.Engine.Input;
using Raylib_cs;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// Reads the window's mouse, keyboard and file drops into the engine's input state; the mouse is a
/// touch. Everything comes in the order it happened, including what was pressed and let go between
/// two frames: clicks through <see cref="PointerButtons"/>, keys from the window's queue of presses.
/// </summary>
internal sealed unsafe class WindowInput : IDisposable
{
    private static readonly Dictionary<KeyboardKey, Key> NamedKeys = new()
    {
        [KeyboardKey.Backspace] = Key.Backspace,
        [KeyboardKey.Delete] = Key.Delete,
        [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.Up] = Key.Up,
        [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.Home] = Key.Home,
        [KeyboardKey.End] = Key.End,
        [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.KpEnter] = Key.Enter,
        [KeyboardKey.Escape] = Key.Escape,
        [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.Space] = Key.Space,
        [KeyboardKey.F1] = Key.F1, [KeyboardKey.F2] = Key.F2, [KeyboardKey.F3] = Key.F3, [KeyboardKey.F4] = Key.F4,
        [KeyboardKey.F5] = Key.F5, [KeyboardKey.F6] = Key.F6, [KeyboardKey.F7] = Key.F7, [KeyboardKey.F8] = Key.F8,
        [KeyboardKey.F9] = Key.F9, [KeyboardKey.F10] = Key.F10, [KeyboardKey.F11] = Key.F11, [KeyboardKey.F12] = Key.F12,
    };

    /// <summary>Letters count as keys only for shortcuts; typing them arrives as characters.</summary>
    private static readonly Dictionary<KeyboardKey, Key> ShortcutKeys = new()
    {
        [KeyboardKey.A] = Key.A,
        [KeyboardKey.C] = Key.C,
        [KeyboardKey.V] = Key.V,
        [KeyboardKey.X] = Key.X,
    };

    /// <summary>Keys that repeat while held: editing and moving.</summary>
    private static readonly KeyboardKey[] RepeatingKeys =
    [
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up,
        KeyboardKey.Down, KeyboardKey.Home, KeyboardKey.End, KeyboardKey.Tab,
    ];

    private readonly PointerButtons _buttons = new();
    private readonly X11RawButtons? _rawButtons = X11RawButtons.TryOpen();
    private readonly List<KeyboardKey> _pressed = [];

    /// <summary>
    /// Adds this frame's events to <paramref name="input"/> (already cleared for the frame). The pointer
    /// moves only when the mouse does, so a pointer placed by a test script stays where it was put.
    /// </summary>
    public void Poll(InputState input)
    {
        var mouse = Raylib.GetMousePosition();
        if (Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero)
            input.PointerPosition = mouse;
        var state = new WindowButtonState(
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left));
        _buttons.Read(input, mouse, state, _rawButtons?.Drain(), Raylib.IsCursorOnScreen());

        input.Wheel += Raylib.GetMouseWheelMove();

        _pressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            _pressed.Add((KeyboardKey)key);
        input.Control = Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl);
        input.Shift = Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift);

        Span<char> utf16 = stackalloc char[2];
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (!Rune.TryCreate(codepoint, out var rune))
                continue;
            var length = rune.EncodeToUtf16(utf16);
            for (var i = 0; i < length; i++)
                input.TypedCharacters.Add(utf16[i]);
        }

        // The window's queue holds each press once, even one already let go.
        foreach (var raylibKey in _pressed)
        {
            if (NamedKeys.TryGetValue(raylibKey, out var key) || (input.Control && ShortcutKeys.TryGetValue(raylibKey, out key)))
                input.KeysPressed.Add(key);
        }

        foreach (var raylibKey in RepeatingKeys)
        {
            if (Raylib.IsKeyPressedRepeat(raylibKey))
                input.KeysPressed.Add(NamedKeys[raylibKey]);
        }

        if (Raylib.IsFileDropped())
        {
            var files = Raylib.LoadDroppedFiles();
            for (var i = 0; i < files.Count; i++)
            {
                if (Marshal.PtrToStringUTF8((nint)files.Paths[i]) is { Length: > 0 } path)
                    input.DroppedFiles.Add(path);
            }

            Raylib.UnloadDroppedFiles(files);
        }
    }

    public void Dispose() => _rawButtons?.Dispose();

    /// <summary>Held now, or pressed this frame (a modifier let go with its key still counts).</summary>
    private bool Held(KeyboardKey key) => Raylib.IsKeyDown(key) || _pressed.Contains(key);
}
