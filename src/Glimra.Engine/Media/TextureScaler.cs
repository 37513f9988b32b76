namespace Glimra.Engine.Media;

/// <summary>
/// Shrinks images to a longest side by area averaging: every target pixel is the mean of the
/// source area it covers, partly covered source pixels counting by their share. Colours are
/// averaged weighted by alpha, so transparent pixels do not darken the edges. Never enlarges.
/// </summary>
public static class TextureScaler
{
    /// <summary>The size with the longest side at most <paramref name="maxLongestSide"/>, keeping the aspect ratio.</summary>
    public static (int Width, int Height) FitWithin(int width, int height, int maxLongestSide)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxLongestSide);
        var longest = Math.Max(width, height);
        if (longest <= maxLongestSide)
            return (width, height);
        var factor = (double)maxLongestSide / longest;
        return (Math.Max(1, (int)Math.Round(width * factor)), Math.Max(1, (int)Math.Round(height * factor)));
    }

    /// <summary>
    /// A new texture whose longest side is at most <paramref name="maxLongestSide"/>, with the
    /// source's flags; the source itself when it already fits.
    /// </summary>
    public static Texture ScaleDown(Texture source, int maxLongestSide)
    {
        ArgumentNullException.ThrowIfNull(source);
        var pixels = source.Pixels ?? throw new InvalidOperationException("The texture has no CPU pixels to scale (disposed or not readable).");
        var (width, height) = FitWithin(source.Width, source.Height, maxLongestSide);
        if (width == source.Width && height == source.Height)
            return source;
        return new Texture(width, height, Resample(pixels, source.Width, source.Height, width, height), source.MipMaps, source.Readable);
    }

    /// <summary>Area-averages RGBA32 pixels to a size no larger than the source on either axis.</summary>
    internal static byte[] Resample(byte[] source, int sourceWidth, int sourceHeight, int width, int height)
    {
        if (width > sourceWidth || height > sourceHeight)
            throw new ArgumentException($"Cannot enlarge {sourceWidth}x{sourceHeight} to {width}x{height}.");
        var columns = new AxisCoverage(sourceWidth, width);
        var rows = new AxisCoverage(sourceHeight, height);
        var result = new byte[width * height * 4];
        // One row of alpha-weighted sums of the source rows under the current target row.
        var accumulated = new float[sourceWidth * 4];
        for (var y = 0; y < height; y++)
        {
            Array.Clear(accumulated);
            var rowWeights = rows.Weights(y, out var firstRow);
            for (var k = 0; k < rowWeights.Length; k++)
                AccumulateRow(source, (firstRow + k) * sourceWidth * 4, rowWeights[k], accumulated);
            ReduceRow(accumulated, columns, result.AsSpan(y * width * 4, width * 4));
        }

        return result;
    }

    private static void AccumulateRow(byte[] source, int offset, float weight, float[] accumulated)
    {
        var row = source.AsSpan(offset, accumulated.Length);
        for (var i = 0; i < row.Length; i += 4)
        {
            var alpha = row[i + 3] * weight;
            accumulated[i] += row[i] * alpha;
            accumulated[i + 1] += row[i + 1] * alpha;
            accumulated[i + 2] += row[i + 2] * alpha;
            accumulated[i + 3] += alpha;
        }
    }

    private static void ReduceRow(float[] accumulated, AxisCoverage columns, Span<byte> target)
    {
        for (var x = 0; x < columns.TargetLength; x++)
        {
            var weights = columns.Weights(x, out var first);
            float r = 0, g = 0, b = 0, a = 0;
            for (var k = 0; k < weights.Length; k++)
            {
                var i = (first + k) * 4;
                var w = weights[k];
                r += accumulated[i] * w;
                g += accumulated[i + 1] * w;
                b += accumulated[i + 2] * w;
                a += accumulated[i + 3] * w;
            }

            var o = x * 4;
            if (a > 0)
            {
                target[o] = ToByte(r / a);
                target[o + 1] = ToByte(g / a);
                target[o + 2] = ToByte(b / a);
            }

            target[o + 3] = ToByte(a);
        }
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)(value + 0.5f), 0, 255);
}
