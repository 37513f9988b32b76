using Glimra.Engine.Media;

namespace Glimra.Picture;

/// <summary>Per-pixel painting helpers for the style thumbnails: blends, soft edges and value noise.</summary>
internal static class ThumbnailShading
{
    /// <summary>Paints a square texture, one call per pixel centre; u runs right and v down, both 0..1.</summary>
    public static Texture Paint(int size, Func<float, float, float, Color> shade)
    {
        var pixels = new byte[size * size * 4];
        var pixel = 1f / size;
        // Rows are independent: painting all eight takes a fraction of the start-up this way.
        Parallel.For(0, size, y =>
        {
            for (var x = 0; x < size; x++)
            {
                var color = shade((x + 0.5f) * pixel, (y + 0.5f) * pixel, pixel);
                var i = ((y * size) + x) * 4;
                pixels[i] = color.R8;
                pixels[i + 1] = color.G8;
                pixels[i + 2] = color.B8;
                pixels[i + 3] = 255;
            }
        });

        // Only drawn: the CPU copy goes once the window has uploaded it.
        var texture = new Texture(size, size, pixels, mipMaps: true, readable: false);
        texture.PrepareMipLevels();
        return texture;
    }

    /// <summary>An opaque colour from 0xRRGGBB; cheap enough to call per pixel.</summary>
    public static Color Rgb(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0, 1));

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - (2 * t));
    }

    /// <summary>1 inside a shape whose signed distance is given, 0 outside, with a one-pixel soft edge.</summary>
    public static float Inside(float signedDistance, float pixel) => Math.Clamp(0.5f - (signedDistance / pixel), 0, 1);

    public static float Circle(float u, float v, float cx, float cy, float radius) =>
        MathF.Sqrt(((u - cx) * (u - cx)) + ((v - cy) * (v - cy))) - radius;

    /// <summary>A steady pseudo-random number in 0..1 for a lattice point.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 982451653));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    public static float Noise(float x, float y, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - (2 * fx));
        fy = fy * fy * (3 - (2 * fy));
        var top = Lerp(Hash(x0, y0, seed), Hash(x0 + 1, y0, seed), fx);
        var bottom = Lerp(Hash(x0, y0 + 1, seed), Hash(x0 + 1, y0 + 1, seed), fx);
        return Lerp(top, bottom, fy);
    }

    /// <summary>Four octaves of <see cref="Noise"/>, in 0..1.</summary>
    public static float Fbm(float x, float y, int seed)
    {
        float sum = 0, amplitude = 0.5f, weight = 0;
        for (var octave = 0; octave < 4; octave++)
        {
            sum += Noise(x, y, seed + octave) * amplitude;
            weight += amplitude;
            x *= 2.03f;
            y *= 2.03f;
            amplitude *= 0.5f;
        }

        return sum / weight;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
