using System.Numerics;
using Glimra.Engine.Input;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// Turns what the window reports about the primary button into ordered presses and releases. The
/// window's own state is only compared frame to frame, so a click whose press and release fall
/// between two frames shows as nothing, or as a release without a press; where the window system
/// reports every button change (<see cref="X11RawButtons"/>) those are taken instead, one by one.
/// </summary>
internal sealed class PointerButtons
{
    private bool _held;

    /// <param name="changes">The button's changes since the last frame in order (true = down), or null when the window system cannot tell them.</param>
    /// <param name="overWindow">Whether the pointer is over the window's content, where a press belongs to it.</param>
    public void Read(InputState input, Vector2 position, WindowButtonState state, IReadOnlyList<bool>? changes, bool overWindow)
    {
        if (changes is not null)
        {
            foreach (var down in changes)
            {
                if (down && !_held && overWindow)
                    Press(input, position);
                else if (!down && _held)
                    Release(input, position);
            }

            return;
        }

        if (state.Pressed && !_held)
            Press(input, position);
        if (state.Released)
        {
            // Released without a press seen: both came within the frame.
            if (!_held)
                Press(input, position);
            Release(input, position);
        }
        else if (!state.Pressed && state.Down != _held)
        {
            if (state.Down)
                Press(input, position);
            else
                Release(input, position);
        }
    }

    private void Press(InputState input, Vector2 position)
    {
        _held = true;
        input.Press(position);
    }

    private void Release(InputState input, Vector2 position)
    {
        _held = false;
        input.Release(position);
    }
}
