using Glimra.Engine.Media;
using Glimra.Engine.UI;

namespace Glimra.Desktop.Showcase;

/// <summary>How a button tints its graphic in each state: a little darker under the pointer, more while held, faded when off.</summary>
internal static class ButtonStyle
{
    public static readonly Color Normal = Color.White;
    public static readonly Color Hover = new(0.88f, 0.88f, 0.9f);
    public static readonly Color Pressed = new(0.72f, 0.72f, 0.76f);
    public static readonly Color Disabled = new(1, 1, 1, 0.35f);

    public static void Apply(Button button, Color? normal = null)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.NormalColor = normal ?? Normal;
        button.HighlightedColor = Hover;
        button.PressedColor = Pressed;
        button.DisabledColor = Disabled;
    }
}
