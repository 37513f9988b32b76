using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.EventSystems;

/// <summary>
/// The root of a screen, modal, sheet or alert for the keyboard: Tab walks the controls of the
/// top-most scope only, so nothing behind a modal takes the focus, and each scope keeps its own
/// focus for when it is on top again. Esc clicks its <see cref="CancelButton"/> (the phone's back);
/// typing with nothing focused goes to its <see cref="TypingTarget"/>.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>What Esc presses: the close or back control, so it raises the same events a click does.</summary>
    public Button? CancelButton { get; set; }

    /// <summary>The text field a printable key starts editing when nothing has the focus.</summary>
    public InputField? TypingTarget { get; set; }

    /// <summary>A passing notice (a toast) that leaves the keyboard with what lies beneath.</summary>
    public bool PassesFocus { get; set; }

    /// <summary>The control that had the focus when this scope was last on top.</summary>
    internal Component? Remembered { get; set; }
}
