/*
 * Computes pictures pixel by pixel and hands the bytes to new textures, which the caller must
 * dispose. Landscape and StyleThumbnail each turn a pixel's position into fractions of the width
 * and height, derive a colour from them and store it through Put; FromHue supplies the thumbnails'
 * two colours. Nothing is random, so equal arguments give equal pictures.
 */
using Glimra.UI;
using Glimra.Engine.Media;

namespace Glimra.Desktop.Showcase;

/// <summary>Pictures the showcase draws, made in code: a colourful backdrop and style thumbnails.</summary>
internal static class ShowcaseTextures
{
    /// <summary>A dusk sky with glowing suns and rolling hills: busy enough that a blur over it shows.</summary>
    public static Texture Landscape(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        (float X, float Y, float R, Color C)[] suns =
        [
            (0.25f, 0.30f, 0.16f, Color.FromHex("#FFD25C")),
            (0.72f, 0.22f, 0.10f, Theme.AccentPink),
            (0.58f, 0.48f, 0.07f, Color.FromHex("#5CE1FF")),
        ];
        for (var y = 0; y < height; y++)
        {
            var v = y / (float)height;
            var sky = Color.Lerp(Color.FromHex("#2B1E6B"), Color.FromHex("#FF7A59"), v);
            for (var x = 0; x < width; x++)
            {
                var u = x / (float)width;
                var color = sky;
                foreach (var (sx, sy, r, c) in suns)
                {
                    // Vertical distance is scaled by height / width (about 0.78 at 540 × 420), so
                    // d is in fractions of the width and the suns stay round.
                    var d = MathF.Sqrt(((u - sx) * (u - sx)) + ((v - sy) * (v - sy) * (height / (float)width) * (height / (float)width)));
                    // Full colour up to 0.2 r, gone at 1.2 r; at 0.7 r the weight is one half.
                    color = Color.Lerp(color, c, Math.Clamp(1.2f - (d / r), 0, 1));
                }

                // The two waves keep the hill line between 0.57 and 0.75 of the height. Pixels
                // beyond it replace the colour so far, which puts the suns behind the hills.
                var hill = 0.66f + (0.06f * MathF.Sin((u * 9) + 1)) + (0.03f * MathF.Sin(u * 23));
                if (v > hill)
                    color = Color.Lerp(Color.FromHex("#1B5E4A"), Color.FromHex("#0D2B24"), Math.Clamp((v - hill) * 3, 0, 1));
                var stripes = 0.5f + (0.5f * MathF.Sin((u + v) * 60));
                if (v > hill + 0.12f)
                    color = Color.Lerp(color, Theme.Success, stripes * 0.25f);
                Put(pixels, ((y * width) + x) * 4, color);
            }
        }

        return new Texture(width, height, pixels);
    }

    /// <summary>A small picture per style: its own hue and pattern.</summary>
    public static Texture StyleThumbnail(int index, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        // Twelve steps around the colour wheel, matching ShowcaseAssets.StyleCount; index 12 would
        // repeat the first hue.
        var hue = index / 12f;
        var light = FromHue(hue, 0.55f, 0.95f);
        var dark = FromHue(hue + 0.08f, 0.75f, 0.35f);
        var pattern = index % 4;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var u = (x / (float)width) - 0.5f;
                var v = (y / (float)height) - 0.5f;
                // t mixes from dark (0) to light (1): rings, wavy bands, a 6 by 8 checkerboard, or
                // a vertical fade with a wavy edge.
                var t = pattern switch
                {
                    0 => 0.5f + (0.5f * MathF.Sin(MathF.Sqrt((u * u) + (v * v)) * 40)),
                    1 => 0.5f + (0.5f * MathF.Sin((u * 30) + (MathF.Sin(v * 12) * 2))),
                    2 => (MathF.Floor((u + 0.5f) * 6) + MathF.Floor((v + 0.5f) * 8)) % 2,
                    _ => Math.Clamp(0.5f - (v * 1.6f) + (0.2f * MathF.Sin(u * 14)), 0, 1),
                };
                Put(pixels, ((y * width) + x) * 4, Color.Lerp(dark, light, t));
            }
        }

        return new Texture(width, height, pixels, mipMaps: true);
    }

    private static Color FromHue(float hue, float saturation, float value)
    {
        // The remainder is taken twice because % keeps the sign: -0.25 becomes 0.75. Times 6, the
        // whole part picks the sector and the rest is the position in it. Hue 0.25 gives 1.5, so
        // sector 1 and f 0.5; with saturation 0.55 and value 0.95 the result is about (0.69, 0.95,
        // 0.43).
        hue = (hue % 1 + 1) % 1 * 6;
        var sector = (int)hue;
        var f = hue - sector;
        var p = value * (1 - saturation);
        var q = value * (1 - (saturation * f));
        var t = value * (1 - (saturation * (1 - f)));
        return sector switch
        {
            0 => new Color(value, t, p),
            1 => new Color(q, value, p),
            2 => new Color(p, value, t),
            3 => new Color(p, q, value),
            4 => new Color(t, p, value),
            _ => new Color(value, p, q),
        };
    }

    /// <summary>
    /// The offset counts bytes, four to a pixel; alpha is fixed at opaque, whatever the colour's
    /// own.
    /// </summary>
    private static void Put(byte[] pixels, int offset, Color color)
    {
        pixels[offset] = color.R8;
        pixels[offset + 1] = color.G8;
        pixels[offset + 2] = color.B8;
        pixels[offset + 3] = 255;
    }
}
