using System.Runtime.CompilerServices;
namespace Glimra.Services.Imaging;

/// <summary>
/// A picture being painted: RGB floats, row by row, top row first. Generators shade it per pixel
/// (in parallel rows) or paint into it; <see cref="ToRgb24"/> turns it into the bytes a PNG holds.
/// </summary>
internal sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
        : this(width, height, new float[checked(width * height * 3)])
    {
    }

    /// <summary>A canvas on <paramref name="pixels"/> (a pooled buffer, at least width x height x 3 long), not cleared.</summary>
    public PixelCanvas(int width, int height, float[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixels.Length, width * height * 3);
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    /// <summary>Stops a painting half way (the shading passes and long loops check it).</summary>
    public CancellationToken Cancellation { get; init; }

    public int Height { get; }

    public float[] Pixels { get; }

    /// <summary>One pixel in units of a 1024-wide picture, so generators draw the same at any size.</summary>
    public float Unit => Width / 1024f;

    public Rgb this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 3;
            return new Rgb(Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }
        set
        {
            var i = ((y * Width) + x) * 3;
            Pixels[i] = value.R;
            Pixels[i + 1] = value.G;
            Pixels[i + 2] = value.B;
        }
    }

    /// <summary>
    /// Sets every pixel to <paramref name="shader"/>(u, v): u from 0 at the left to 1 at the right,
    /// v from 0 at the top to Height/Width at the bottom (so circles stay round), at pixel centres.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade(Func<float, float, Rgb> shader)
    {
        var scale = 1f / Width;
        Parallel.For(0, Height, new ParallelOptions { CancellationToken = Cancellation }, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            var v = (y + 0.5f) * scale;
            for (var x = 0; x < Width; x++)
                this[x, y] = shader((x + 0.5f) * scale, v);
        });
    }

    /// <summary>Like <see cref="Shade"/> with a grid of samples per pixel averaged, for sharp edges without jaggies.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ShadeSupersampled(Func<float, float, Rgb> shader, int samples = 2)
    {
        var scale = 1f / Width;
        var step = 1f / samples;
        var weight = 1f / (samples * samples);
        Parallel.For(0, Height, new ParallelOptions { CancellationToken = Cancellation }, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (var x = 0; x < Width; x++)
            {
                var sum = Rgb.Black;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                        sum += shader((x + ((sx + 0.5f) * step)) * scale, (y + ((sy + 0.5f) * step)) * scale);
                }
                this[x, y] = sum * weight;
            }
        });
    }

    /// <summary>Mixes <paramref name="color"/> over the pixel with opacity <paramref name="alpha"/>.</summary>
    public void Blend(int x, int y, Rgb color, float alpha)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || alpha <= 0)
            return;
        this[x, y] = Rgb.Lerp(this[x, y], color, Math.Min(alpha, 1f));
    }

    /// <summary>Adds light: <paramref name="color"/> times <paramref name="amount"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int x, int y, Rgb color, float amount)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        var i = ((y * Width) + x) * 3;
        Pixels[i] += color.R * amount;
        Pixels[i + 1] += color.G * amount;
        Pixels[i + 2] += color.B * amount;
    }

    /// <summary>Adds light at a point between pixels, shared among the four around it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Splat(float x, float y, Rgb color, float amount)
    {
        x -= 0.5f;
        y -= 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        if ((uint)x0 >= (uint)(Width - 1) || (uint)y0 >= (uint)(Height - 1))
        {
            Add(x0, y0, color, amount * (1 - fx) * (1 - fy));
            Add(x0 + 1, y0, color, amount * fx * (1 - fy));
            Add(x0, y0 + 1, color, amount * (1 - fx) * fy);
            Add(x0 + 1, y0 + 1, color, amount * fx * fy);
            return;
        }
        // The common case, all four pixels inside: no bounds checks.
        var pixels = Pixels;
        var i = ((y0 * Width) + x0) * 3;
        var below = i + (Width * 3);
        AddAt(pixels, i, color, amount * (1 - fx) * (1 - fy));
        AddAt(pixels, i + 3, color, amount * fx * (1 - fy));
        AddAt(pixels, below, color, amount * (1 - fx) * fy);
        AddAt(pixels, below + 3, color, amount * fx * fy);
    }

    private static void AddAt(float[] pixels, int i, Rgb color, float amount)
    {
        pixels[i] += color.R * amount;
        pixels[i + 1] += color.G * amount;
        pixels[i + 2] += color.B * amount;
    }

    /// <summary>A soft round dot of light with a Gaussian falloff (radius in pixels).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(float cx, float cy, float radius, Rgb color, float amount)
    {
        var reach = (int)MathF.Ceiling(radius * 3);
        var inverse = 1f / (2 * radius * radius);
        for (var y = (int)cy - reach; y <= (int)cy + reach; y++)
        {
            for (var x = (int)cx - reach; x <= (int)cx + reach; x++)
            {
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                Add(x, y, color, amount * MathF.Exp(-((dx * dx) + (dy * dy)) * inverse));
            }
        }
    }

    /// <summary>
    /// The picture as 8-bit RGB, rounded. (A dither would hide the odd step in a dark gradient, but
    /// its noise doubles the size of a PNG and the time to encode it; the pictures carry enough
    /// texture of their own.)
    /// </summary>
    public byte[] ToRgb24()
    {
        var bytes = new byte[Width * Height * 3];
        Parallel.For(0, Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            var row = y * Width * 3;
            for (var i = row; i < row + (Width * 3); i++)
                bytes[i] = (byte)Math.Clamp((int)((Pixels[i] * 255f) + 0.5f), 0, 255);
        });
        return bytes;
    }
}
