namespace Glimra.Engine.UI;

public enum EndEditReason
{
    /// <summary>Enter in a field that does not take new lines.</summary>
    Submitted,

    /// <summary>A press outside the field, another field taking the focus, or the field going away.</summary>
    FocusLost,

    /// <summary><see cref="InputField.DeactivateInputField"/> (the app hid the keyboard).</summary>
    Deactivated,

    /// <summary>Escape.</summary>
    Canceled,
}
