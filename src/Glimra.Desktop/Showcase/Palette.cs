/*
 * Holds the look's fixed values: colours parsed from hex strings once, when the type is
 * initialised, and sizes that are compile-time constants.
 */
using Glimra.Engine.Media;

namespace Glimra.Desktop.Showcase;

/// <summary>The app's dark look: colours, corner radii, spacing and type sizes in canvas units.</summary>
internal static class Palette
{
    public static readonly Color Background = Color.FromHex("#15161C");
    public static readonly Color Panel = Color.FromHex("#242731");
    public static readonly Color Card = Color.FromHex("#2E3240");
    public static readonly Color TextPrimary = Color.FromHex("#F5F6FA");
    public static readonly Color TextSecondary = Color.FromHex("#A0A4B8");
    public static readonly Color Violet = Color.FromHex("#7C5CFF");
    public static readonly Color Pink = Color.FromHex("#FF5CA8");
    public static readonly Color Success = Color.FromHex("#3DDC97");
    public static readonly Color Error = Color.FromHex("#FF5C5C");

    /// <summary>
    /// Constants rather than readonly fields, so the sizes can serve as default parameter values;
    /// the colours cannot, being computed at run time.
    /// </summary>
    public const float CardRadius = 32;
    public const float PillRadius = 48;
    public const float Spacing = 48;
    public const float TitleSize = 64;
    public const float HeadingSize = 44;
    public const float BodySize = 36;
}
