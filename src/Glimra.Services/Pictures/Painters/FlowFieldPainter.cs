using System.Runtime.CompilerServices;
using Glimra.Services.Imaging;

namespace Glimra.Services.Pictures.Painters;

/// <summary>
/// Tens of thousands of threads of light drifting along a smooth noise field over a dark ground,
/// like silk under a lamp. Variant 0 flows freely, 1 swirls round two eddies, 2 streams sideways
/// like wind. The field is sampled on a grid once and interpolated, so a thread step is cheap.
/// </summary>
internal sealed class FlowFieldPainter : IPicturePainter
{
    private const int kGrid = 192;

    public string Style => "Silk Flow";

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Paint(PixelCanvas canvas, PictureRecipe recipe)
    {
        var palette = recipe.Palette;
        var noise = new SimplexNoise(recipe.Seed);
        var tint = new SimplexNoise(recipe.Seed + 101);
        var random = new Random(recipe.Seed);
        var width = canvas.Width;
        var height = canvas.Height;
        var unit = canvas.Unit;

        var groundTop = palette.Darkest * 0.5f;
        var groundBottom = Rgb.Lerp(palette.Darkest, palette[1], 0.5f) * 0.75f;
        canvas.Shade([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            var d = ((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f));
            return Rgb.Lerp(groundTop, groundBottom, v) * (1.1f - (1.1f * d));
        });

        var field = Field(noise, recipe.Variant, random);
        var light = new PixelCanvas(width, height);
        var count = (int)(26000 * unit * unit) + 200;
        for (var i = 0; i < count; i++)
        {
            if ((i & 255) == 0)
                canvas.Cancellation.ThrowIfCancellationRequested();
            var x = random.NextSingle() * width;
            var y = random.NextSingle() * height;
            var shade = 0.5f + (0.8f * tint.Fbm(x / width * 1.3f, y / width * 1.3f, 2));
            var color = palette.Sample(0.45f + (0.55f * Math.Clamp(shade, 0f, 1f)));
            var bright = random.NextSingle() < 0.03f;
            if (bright)
                color = Rgb.Lerp(color, Rgb.White, 0.55f);
            // Steps of one 1024-unit each: the same length of thread at every canvas size.
            var steps = 90 + random.Next(300);
            var strength = bright ? 0.035f : 0.017f;
            for (var s = 0; s < steps; s++)
            {
                var (dx, dy) = Sample(field, x / width, y / width);
                x += dx * unit;
                y += dy * unit;
                if (x < -2 || y < -2 || x > width + 2 || y > height + 2)
                    break;
                // Threads fade in and out along their length (a parabola, cheaper than a sine).
                var t = (s + 0.5f) / steps;
                light.Splat(x, y, color, strength * 4 * t * (1 - t));
            }
        }

        var pixels = canvas.Pixels;
        var glow = light.Pixels;
        Parallel.For(0, height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (row) =>
        {
            var start = row * width * 3;
            for (var i = start; i < start + (width * 3); i++)
            {
                var added = 1 - MathF.Exp(-glow[i] * 1.8f);
                pixels[i] = 1 - ((1 - pixels[i]) * (1 - added));
            }
        });
    }

    /// <summary>Unit direction vectors on a (kGrid + 1)² grid over the picture.</summary>
    private static (float X, float Y)[] Field(SimplexNoise noise, int variant, Random random)
    {
        var eddies = new[] { (X: 0.3f + (random.NextSingle() * 0.1f), Y: 0.36f), (X: 0.68f, Y: 0.6f + (random.NextSingle() * 0.1f)) };
        var field = new (float X, float Y)[(kGrid + 1) * (kGrid + 1)];
        Parallel.For(0, kGrid + 1, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (j) =>
        {
            for (var i = 0; i <= kGrid; i++)
            {
                var u = i / (float)kGrid;
                var v = j / (float)kGrid;
                var angle = noise.Fbm(u * 1.5f, v * 1.5f, 3) * MathF.PI * 2.1f;
                if (variant == 1)
                {
                    foreach (var (ex, ey) in eddies)
                    {
                        var dx = u - ex;
                        var dy = v - ey;
                        var pull = MathF.Exp(-((dx * dx) + (dy * dy)) * 14f);
                        var around = MathF.Atan2(dy, dx) + (MathF.PI * 0.5f) + 0.3f;
                        angle += MathF.IEEERemainder(around - angle, MathF.PI * 2) * pull;
                    }
                }
                else if (variant == 2)
                {
                    angle = (angle * 0.22f) + (MathF.Sin((v * 8f) + (noise.Sample(u * 0.8f, v * 0.8f) * 3f)) * 0.4f);
                }
                field[(j * (kGrid + 1)) + i] = (MathF.Cos(angle), MathF.Sin(angle));
            }
        });
        return field;
    }

    private static (float X, float Y) Sample((float X, float Y)[] field, float u, float v)
    {
        var fx = Math.Clamp(u, 0, 0.9999f) * kGrid;
        var fy = Math.Clamp(v, 0, 0.9999f) * kGrid;
        var i = (int)fx;
        var j = (int)fy;
        var tx = fx - i;
        var ty = fy - j;
        var a = field[(j * (kGrid + 1)) + i];
        var b = field[(j * (kGrid + 1)) + i + 1];
        var c = field[((j + 1) * (kGrid + 1)) + i];
        var d = field[((j + 1) * (kGrid + 1)) + i + 1];
        // Not renormalised: where neighbouring directions part, the step shortens, and threads
        // bunch up a little there, which is the look of the thing.
        return (Shaping.Lerp(Shaping.Lerp(a.X, b.X, tx), Shaping.Lerp(c.X, d.X, tx), ty),
            Shaping.Lerp(Shaping.Lerp(a.Y, b.Y, tx), Shaping.Lerp(c.Y, d.Y, tx), ty));
    }
}
