/*
 * Parses and prints the "WxH" form of a window size; what ToString writes for a size in range,
 * TryParse reads back.
 */
using System.Globalization;

namespace Glimra.Desktop.Hosting;

/// <summary>A window size in pixels, written "WxH" on the command line.</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public static readonly WindowSize Default = new(450, 900);

    public static bool TryParse(string? text, out WindowSize size)
    {
        size = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var parts = text.Trim().Split('x', 'X');
        // Only digits pass, each side from 1 to 16384: " 450X900 " gives 450 by 900, while "450 x
        // 900", "-1x900", "0x900" and "1x2x3" return false and leave size at its default.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width is < 1 or > 16384
            || height is < 1 or > 16384)
            return false;
        size = new WindowSize(width, height);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
