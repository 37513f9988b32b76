using Glimra.Engine.Media;

namespace Glimra.UI;

/// <summary>The app's dark look: colours, corner radii, spacing and type sizes, in canvas units.</summary>
public static class Theme
{
    public static readonly Color Background = Color.FromHex("#15161C");
    public static readonly Color Panel = Color.FromHex("#242731");
    public static readonly Color Card = Color.FromHex("#2E3240");
    public static readonly Color TextPrimary = Color.FromHex("#F5F6FA");
    public static readonly Color TextSecondary = Color.FromHex("#A0A4B8");
    public static readonly Color AccentViolet = Color.FromHex("#7C5CFF");
    public static readonly Color AccentPink = Color.FromHex("#FF5CA8");
    public static readonly Color Success = Color.FromHex("#3DDC97");
    public static readonly Color Error = Color.FromHex("#FF5C5C");

    /// <summary>The primary buttons' gradient runs between deeper stops of the accents, so white labels read at 4.5:1 along all of it.</summary>
    public static readonly Color AccentGradientStart = Color.FromHex("#6B4CEF");
    public static readonly Color AccentGradientEnd = Color.FromHex("#C8297A");

    /// <summary>The violet for shapes on the dark panels and cards (a spinner): 3:1 on a card.</summary>
    public static readonly Color AccentVioletOnDark = Color.FromHex("#9178FF");

    /// <summary>A hint in an empty field: quieter than secondary text, still 4.5:1 on the panels.</summary>
    public static readonly Color TextHint = Color.FromHex("#9598AA");

    /// <summary>The dimming tint of the blurred backdrop behind sheets and modals.</summary>
    public static readonly Color BackdropTint = Color.FromHex("#15161CB3");

    public const float BackdropBlurSize = 12;

    public const float CardRadius = 32;
    public const float PillRadius = 48;
    public const float Spacing = 48;

    public const float TitleSize = 64;
    public const float BodySize = 44;
    public const float CaptionSize = 36;

    /// <summary>48 dp on the 1080-unit canvas (360 dp wide): the least side a control is hit over.</summary>
    public const float MinimumHitSize = 144;

    /// <summary>How much of a control that cannot be pressed shows, label and all.</summary>
    public const float DisabledAlpha = 0.4f;

    private static readonly Lazy<Texture> _accentGradient = new(() => HorizontalGradient(AccentGradientStart, AccentGradientEnd));

    /// <summary>Violet to pink, left to right: the fill of primary buttons.</summary>
    public static Texture AccentGradient => _accentGradient.Value;

    private static Texture HorizontalGradient(Color from, Color to)
    {
        // One row is enough, as the colour changes only along x; with four bytes a pixel the
        // buffer holds 1024.
        const int width = 256;
        var pixels = new byte[width * 4];
        for (var x = 0; x < width; x++)
        {
            // Dividing by width - 1 makes both ends exact: x = 0 gives 0, the first colour, and x
            // = 255 gives 1, the second.
            var color = Color.Lerp(from, to, x / (float)(width - 1));
            pixels[(x * 4) + 0] = color.R8;
            pixels[(x * 4) + 1] = color.G8;
            pixels[(x * 4) + 2] = color.B8;
            pixels[(x * 4) + 3] = color.A8;
        }

        return new Texture(width, 1, pixels);
    }
}
