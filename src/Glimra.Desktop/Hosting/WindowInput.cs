/*
 * Translates Raylib's state for one batch of window events into the engine's InputState.
 * WindowPlatform.Poll calls it once per batch, since a second read of the same batch would repeat
 * its presses. Pointer, wheel and modifiers are read first, then typed characters, keys and
 * dropped files; AddPressed maps the keys through the tables.
 */
using System.Runtime.InteropServices;
using System.Text;
using Glimra.Engine.Input;
using Raylib_cs;

namespace Glimra.Desktop.Hosting;

/// <summary>Reads the window's mouse, keyboard and file drops into the engine's input state; the mouse is a touch.</summary>
internal static unsafe class WindowInput
{
    /// <summary>
    /// These repeat while held, as text editing and list movement expect. Both Enter keys map to
    /// Key.Enter, so the UI cannot tell them apart.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Key)[] RepeatingKeys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Tab, Key.Tab),
    ];

    private static readonly (KeyboardKey Raylib, Key Key)[] ShortcutKeys =
    [
        (KeyboardKey.A, Key.A),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.X, Key.X),
    ];

    private static readonly (KeyboardKey Raylib, Key Key)[] FunctionKeys =
    [
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    ];

    /// <summary>
    /// Adds this frame's events to <paramref name="input"/> (already cleared for the frame). The pointer
    /// moves only when the mouse does, so a pointer placed by a test script stays where it was put.
    /// </summary>
    public static void Poll(InputState input)
    {
        var mouse = Raylib.GetMousePosition();
        if (Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero)
            input.PointerPosition = mouse;
        // A press or release takes the mouse position even without movement, so a click lands
        // under the cursor and not where a script last put the pointer.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PointerPosition = mouse;
            input.PointerPressed = true;
            input.PointerHeld = true;
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.PointerPosition = mouse;
            input.PointerReleased = true;
            input.PointerHeld = false;
        }

        input.Wheel += Raylib.GetMouseWheelMove();
        // Assigned afresh on each poll, so letting go clears it, and set before the key tables
        // because the shortcut letters depend on it.
        input.Control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        input.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

        // Two chars hold any rune: U+0041 fills one, U+1F600 becomes the pair D83D DE00 and adds
        // two entries.
        Span<char> utf16 = stackalloc char[2];
        // Each call takes one character off Raylib's queue and 0 means it is empty, so fast typing
        // within one frame is kept whole.
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            // A value that is no Unicode scalar, such as the lone surrogate 0xD800, is skipped
            // without ending the loop.
            if (!Rune.TryCreate(codepoint, out var rune))
                continue;
            var length = rune.EncodeToUtf16(utf16);
            for (var i = 0; i < length; i++)
                input.TypedCharacters.Add(utf16[i]);
        }

        AddPressed(input, RepeatingKeys, repeat: true);
        // No repeat here: a function key held down counts once.
        AddPressed(input, FunctionKeys, repeat: false);
        // Letters only count as keys for shortcuts; typing them arrives as characters.
        if (input.Control)
            AddPressed(input, ShortcutKeys, repeat: true);

        if (Raylib.IsFileDropped())
        {
            var files = Raylib.LoadDroppedFiles();
            for (var i = 0; i < files.Count; i++)
            {
                // Copies the native UTF-8 path into a managed string, which stays valid after the
                // list is unloaded below; null and empty paths are dropped.
                if (Marshal.PtrToStringUTF8((nint)files.Paths[i]) is { Length: > 0 } path)
                    input.DroppedFiles.Add(path);
            }

            Raylib.UnloadDroppedFiles(files);
        }
    }

    private static void AddPressed(InputState input, (KeyboardKey Raylib, Key Key)[] keys, bool repeat)
    {
        foreach (var (raylibKey, key) in keys)
        {
            if (Raylib.IsKeyPressed(raylibKey) || (repeat && Raylib.IsKeyPressedRepeat(raylibKey)))
                input.KeysPressed.Add(key);
        }
    }
}
