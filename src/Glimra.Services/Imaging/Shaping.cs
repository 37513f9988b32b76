namespace Glimra.Services.Imaging;

/// <summary>The small shaping functions every generator uses.</summary>
internal static class Shaping
{
    public static float Smoothstep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - (2 * t));
    }

    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    public static float Fract(float x) => x - MathF.Floor(x);

    public static float Saturate(float x) => Math.Clamp(x, 0f, 1f);

    /// <summary>A stable pseudo-random number in [0, 1) for an integer (and a seed).</summary>
    public static float Hash(int n, int seed = 0)
    {
        unchecked
        {
            var h = (uint)(n * 374761393) + ((uint)seed * 668265263u);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>A stable pseudo-random number in [0, 1) for two integers (and a seed).</summary>
    public static float Hash(int x, int y, int seed) => Hash(x + (y * 7919), seed);
}
