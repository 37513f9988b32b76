using System.Runtime.CompilerServices;
using Glimra.Services.Imaging;

namespace Glimra.Services.Pictures.Painters;

/// <summary>
/// Escape-time fractals with smooth colouring: the palette runs round the escape count, the set
/// itself is night-dark, and a soft glow follows its edge. Variant 0 is a Julia set, 1 a zoom into
/// the Mandelbrot set's seahorse valley, 2 a spiralling Julia set.
/// </summary>
internal sealed class FractalPainter : IPicturePainter
{
    private const int kMaxIterations = 320;

    public string Style => "Fractal";

    public void Paint(PixelCanvas canvas, PictureRecipe recipe)
    {
        var palette = recipe.Palette;
        var (centerX, centerY, span, julia, cx, cy, rotation) = recipe.Variant switch
        {
            0 => (0.0, 0.0, 2.3, true, -0.8, 0.156, 0.35),
            1 => (-0.7453, 0.1127, 0.011, false, 0.0, 0.0, 0.0),
            _ => (0.0, 0.0, 2.0, true, -0.7269, 0.1889, -0.6),
        };
        var density = recipe.Variant == 1 ? 0.018f : 0.035f;
        var offset = Shaping.Hash(recipe.Seed) * 3;
        var inside = palette.Darkest * 0.35f;
        var cos = Math.Cos(rotation);
        var sin = Math.Sin(rotation);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgb Sample(float u, float v)
        {
            var px = (u - 0.5) * span;
            var py = (v - 0.5) * span;
            var rx = (px * cos) - (py * sin) + centerX;
            var ry = (px * sin) + (py * cos) + centerY;
            double zx, zy, ax, ay;
            if (julia)
            {
                (zx, zy, ax, ay) = (rx, ry, cx, cy);
            }
            else
            {
                (zx, zy, ax, ay) = (0, 0, rx, ry);
                if (InMainBody(rx, ry))
                    return inside;
            }
            // Orbit trap: how close the orbit comes to the origin, for the glow along the edge.
            var trap = double.MaxValue;
            var i = 0;
            double x2 = zx * zx, y2 = zy * zy;
            while (i < kMaxIterations && x2 + y2 < 256)
            {
                zy = (2 * zx * zy) + ay;
                zx = x2 - y2 + ax;
                x2 = zx * zx;
                y2 = zy * zy;
                trap = Math.Min(trap, x2 + y2);
                i++;
            }
            if (i == kMaxIterations)
            {
                // Inside a Julia set the orbit trap gives a faint shimmer; inside the Mandelbrot set
                // it stays flat, like the main body that is never iterated, so no seam shows between them.
                var shimmer = julia ? (float)Math.Exp(-Math.Sqrt(trap) * 6) : 0;
                return inside + (palette[2] * (0.18f * shimmer));
            }
            var smooth = (float)(i + 1 - Math.Log2(Math.Log(Math.Sqrt(x2 + y2))));
            var color = palette.Cycle((smooth * density) + offset);
            // Pixels that escape fast are the far field: keep them deep so the set glows.
            var depth = Shaping.Smoothstep(0, recipe.Variant == 1 ? 60 : 22, smooth);
            var edgeGlow = (float)Math.Exp(-Math.Sqrt(trap) * 2.2) * 0.35f;
            return Rgb.Lerp(inside, color, 0.25f + (0.75f * depth)) + (Rgb.White * (edgeGlow * depth));
        }

        // One sample per pixel, then four more only where a pixel differs from its neighbours:
        // the fine filaments get smoothed, the calm far field costs one sample.
        canvas.Shade(Sample);
        var width = canvas.Width;
        var height = canvas.Height;
        var first = (float[])canvas.Pixels.Clone();
        var scale = 1f / width;
        Parallel.For(0, height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (var x = 0; x < width; x++)
            {
                var here = ((y * width) + x) * 3;
                var contrast = 0f;
                foreach (var (nx, ny) in (ReadOnlySpan<(int, int)>)[(x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1)])
                {
                    if ((uint)nx >= (uint)width || (uint)ny >= (uint)height)
                        continue;
                    var there = ((ny * width) + nx) * 3;
                    contrast = MathF.Max(contrast, MathF.Abs(first[here] - first[there]) + MathF.Abs(first[here + 1] - first[there + 1])
                        + MathF.Abs(first[here + 2] - first[there + 2]));
                }
                if (contrast < 0.2f)
                    continue;
                var sum = Rgb.Black;
                foreach (var (ox, oy) in (ReadOnlySpan<(float, float)>)[(0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f)])
                    sum += Sample((x + ox) * scale, (y + oy) * scale);
                canvas[x, y] = sum * 0.25f;
            }
        });
    }

    /// <summary>Points of the main cardioid and the period-2 bulb never escape; skipping them saves most of the work there.</summary>
    private static bool InMainBody(double x, double y)
    {
        var q = ((x - 0.25) * (x - 0.25)) + (y * y);
        if (q * (q + (x - 0.25)) <= 0.25 * y * y)
            return true;
        return ((x + 1) * (x + 1)) + (y * y) <= 0.0625;
    }
}
