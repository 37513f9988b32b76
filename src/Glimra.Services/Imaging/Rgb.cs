using System.Globalization;

namespace Glimra.Services.Imaging;

/// <summary>A colour as three floats, 0 to 1 in sRGB (values outside are clamped only when encoded).</summary>
internal readonly record struct Rgb(float R, float G, float B)
{
    public static Rgb Black => new(0, 0, 0);
    public static Rgb White => new(1, 1, 1);

    /// <summary>From "#RRGGBB".</summary>
    public static Rgb Hex(string hex)
    {
        var value = int.Parse(hex.AsSpan(hex[0] == '#' ? 1 : 0), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgb(((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }

    public float Luma => (0.2126f * R) + (0.7152f * G) + (0.0722f * B);

    public static Rgb Lerp(Rgb a, Rgb b, float t) => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));

    public static Rgb operator +(Rgb a, Rgb b) => new(a.R + b.R, a.G + b.G, a.B + b.B);

    public static Rgb operator -(Rgb a, Rgb b) => new(a.R - b.R, a.G - b.G, a.B - b.B);

    public static Rgb operator *(Rgb a, float k) => new(a.R * k, a.G * k, a.B * k);

    public static Rgb operator *(Rgb a, Rgb b) => new(a.R * b.R, a.G * b.G, a.B * b.B);

    /// <summary>Screen blend: lightens like light added on a film.</summary>
    public static Rgb Screen(Rgb a, Rgb b) => new(1 - ((1 - a.R) * (1 - b.R)), 1 - ((1 - a.G) * (1 - b.G)), 1 - ((1 - a.B) * (1 - b.B)));

    /// <summary>The same hue with its saturation scaled around its luma.</summary>
    public Rgb Saturate(float amount)
    {
        var luma = Luma;
        return new Rgb(luma + ((R - luma) * amount), luma + ((G - luma) * amount), luma + ((B - luma) * amount));
    }

    public Rgb Clamped() => new(Math.Clamp(R, 0, 1), Math.Clamp(G, 0, 1), Math.Clamp(B, 0, 1));
}
