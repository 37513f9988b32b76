using Glimra.Engine.Input;

namespace Glimra.Engine.UI.EventSystems;

/// <summary>A component that takes keyboard input while it has the focus (a text field).</summary>
public interface IFocusable
{
    void OnFocus();

    /// <summary>The focus moved elsewhere: a press outside, another field, or the component went away.</summary>
    void OnBlur();

    /// <summary>Once per frame, in the input phase, while focused.</summary>
    void OnFocusedUpdate(InputState input);
}
