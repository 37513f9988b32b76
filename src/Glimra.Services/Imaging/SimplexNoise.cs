using System.Runtime.CompilerServices;
namespace Glimra.Services.Imaging;

/// <summary>
/// 2D simplex noise (after Gustavson's public-domain reference) on a permutation drawn from a seed,
/// so every picture gets its own field and the same seed always gives the same picture.
/// </summary>
internal sealed class SimplexNoise
{
    private static readonly float _f2 = 0.5f * (MathF.Sqrt(3) - 1);
    private static readonly float _g2 = (3 - MathF.Sqrt(3)) / 6;
    private static readonly (float X, float Y)[] _gradients =
    [
        (1, 1), (-1, 1), (1, -1), (-1, -1), (1, 0), (-1, 0), (0, 1), (0, -1),
        (0.7071f, 0.7071f), (-0.7071f, 0.7071f), (0.7071f, -0.7071f), (-0.7071f, -0.7071f),
    ];

    private readonly byte[] _permutation = new byte[512];

    public SimplexNoise(int seed)
    {
        var values = new byte[256];
        for (var i = 0; i < 256; i++)
            values[i] = (byte)i;
        new Random(seed).Shuffle(values);
        for (var i = 0; i < 512; i++)
            _permutation[i] = values[i & 255];
    }

    /// <summary>Noise in about [-1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Sample(float x, float y)
    {
        var s = (x + y) * _f2;
        var i = (int)MathF.Floor(x + s);
        var j = (int)MathF.Floor(y + s);
        var t = (i + j) * _g2;
        var x0 = x - (i - t);
        var y0 = y - (j - t);
        int i1, j1;
        if (x0 > y0)
        {
            i1 = 1;
            j1 = 0;
        }
        else
        {
            i1 = 0;
            j1 = 1;
        }
        var x1 = x0 - i1 + _g2;
        var y1 = y0 - j1 + _g2;
        var x2 = x0 - 1 + (2 * _g2);
        var y2 = y0 - 1 + (2 * _g2);
        var ii = i & 255;
        var jj = j & 255;
        var n = Corner(_permutation[ii + _permutation[jj]], x0, y0)
              + Corner(_permutation[ii + i1 + _permutation[jj + j1]], x1, y1)
              + Corner(_permutation[ii + 1 + _permutation[jj + 1]], x2, y2);
        return 70f * n;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> layers, each twice as fine and <paramref name="gain"/> as strong.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Fbm(float x, float y, int octaves = 5, float lacunarity = 2.03f, float gain = 0.5f)
    {
        var sum = 0f;
        var amplitude = 0.5f;
        var norm = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += amplitude * Sample(x, y);
            norm += amplitude;
            // A small rotation between octaves hides the grid of the lattice.
            var nx = (0.8f * x) - (0.6f * y);
            var ny = (0.6f * x) + (0.8f * y);
            x = (nx * lacunarity) + 17.13f;
            y = (ny * lacunarity) + 9.71f;
            amplitude *= gain;
        }
        return sum / norm;
    }

    /// <summary>Ridged fractal noise in [0, 1]: sharp crests, like mountain ridges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Ridged(float x, float y, int octaves = 5)
    {
        var sum = 0f;
        var amplitude = 0.5f;
        var norm = 0f;
        for (var o = 0; o < octaves; o++)
        {
            var n = 1 - MathF.Abs(Sample(x, y));
            sum += amplitude * n * n;
            norm += amplitude;
            x = (x * 2.07f) + 31.7f;
            y = (y * 2.07f) + 11.3f;
            amplitude *= 0.5f;
        }
        return sum / norm;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Corner(int hash, float x, float y)
    {
        var t = 0.5f - (x * x) - (y * y);
        if (t < 0)
            return 0;
        var (gx, gy) = _gradients[hash % 12];
        t *= t;
        return t * t * ((gx * x) + (gy * y));
    }
}
