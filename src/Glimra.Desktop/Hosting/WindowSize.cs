using System.Globalization;

namespace Glimra.Desktop.Hosting;

/// <summary>A window size in pixels, written "WxH" on the command line.</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public static readonly WindowSize Default = new(450, 900);

    /// <summary>
    /// The smallest window the app opens or can be made: the phone layout at its smallest, where the
    /// body text is still 14 px and the banner clears every button. Below it, neither holds.
    /// </summary>
    public static readonly WindowSize Minimum = new(360, 640);

    /// <summary>This size, grown where it is smaller than <paramref name="minimum"/>.</summary>
    public WindowSize AtLeast(WindowSize minimum) => new(Math.Max(Width, minimum.Width), Math.Max(Height, minimum.Height));

    public static bool TryParse(string? text, out WindowSize size)
    {
        size = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var parts = text.Trim().Split('x', 'X');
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
