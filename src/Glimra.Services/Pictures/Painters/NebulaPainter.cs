using System.Runtime.CompilerServices;
using Glimra.Services.Imaging;

namespace Glimra.Services.Pictures.Painters;

/// <summary>
/// Clouds of cosmic gas from domain-warped noise (noise whose input is bent by more noise), with
/// dark lanes of dust and a scatter of stars, a few of them bright with a soft cross of light.
/// The variants differ in seed and palette; variant 1 swirls round its centre like a galaxy.
/// </summary>
internal sealed class NebulaPainter : IPicturePainter
{
    public string Style => "Nebula";

    public void Paint(PixelCanvas canvas, PictureRecipe recipe)
    {
        var palette = recipe.Palette;
        var gas = new SimplexNoise(recipe.Seed);
        var dust = new SimplexNoise(recipe.Seed + 17);
        var random = new Random(recipe.Seed);
        var space = palette.Darkest * 0.35f;
        var swirl = recipe.Variant == 1;

        // The gas is smooth, so it is computed at half size and filled in between.
        var coarse = Math.Max(2, canvas.Width / 2);
        var coarseHeight = Math.Max(2, canvas.Height / 2);
        var cloud = new Rgb[coarse * coarseHeight];
        Parallel.For(0, coarseHeight, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (var x = 0; x < coarse; x++)
            {
                var u = (x + 0.5f) / coarse;
                var v = (y + 0.5f) / coarse;
                if (swirl)
                {
                    var dx = u - 0.5f;
                    var dy = v - 0.5f;
                    var r = MathF.Sqrt((dx * dx) + (dy * dy));
                    var angle = 2.6f * MathF.Exp(-r * 3.5f);
                    (u, v) = (0.5f + (dx * MathF.Cos(angle)) - (dy * MathF.Sin(angle)), 0.5f + (dx * MathF.Sin(angle)) + (dy * MathF.Cos(angle)));
                }
                cloud[(y * coarse) + x] = Gas(gas, dust, palette, space, u * 1.15f, v * 1.15f, swirl ? 1.6f - Shaping.Smoothstep(0.1f, 0.62f,
                    MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f)))) : 1);
            }
        });

        canvas.Shade([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            var fx = Math.Clamp((u * coarse) - 0.5f, 0, coarse - 1.001f);
            var fy = Math.Clamp((v * coarse) - 0.5f, 0, coarseHeight - 1.001f);
            var x0 = (int)fx;
            var y0 = (int)fy;
            var tx = fx - x0;
            var ty = fy - y0;
            var top = Rgb.Lerp(cloud[(y0 * coarse) + x0], cloud[(y0 * coarse) + x0 + 1], tx);
            var bottom = Rgb.Lerp(cloud[((y0 + 1) * coarse) + x0], cloud[((y0 + 1) * coarse) + x0 + 1], tx);
            return Rgb.Lerp(top, bottom, ty);
        });

        var unit = canvas.Unit;
        var starColor = Rgb.Lerp(palette.Lightest, Rgb.White, 0.7f);
        var count = (int)(1400 * unit * unit) + 30;
        for (var i = 0; i < count; i++)
        {
            var x = random.NextSingle() * canvas.Width;
            var y = random.NextSingle() * canvas.Height;
            var brightness = MathF.Pow(random.NextSingle(), 4);
            var tint = Rgb.Lerp(starColor, palette[random.Next(palette.Count)], 0.25f);
            canvas.Glow(x, y, (0.55f + (brightness * 1.4f)) * unit, tint, 0.25f + (brightness * 1.2f));
            if (brightness > 0.7f)
                Spikes(canvas, x, y, tint, brightness, unit);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Rgb Gas(SimplexNoise gas, SimplexNoise dust, Palette palette, Rgb space, float x, float y, float mask)
    {
        // Soft clouds: one gentle warp of a fractal field (after Inigo Quilez's "warp" article),
        // bright where the field is high, their colour drifting slowly across the sky.
        var wx = gas.Fbm(x * 0.8f, y * 0.8f, 3);
        var wy = gas.Fbm((x * 0.8f) + 5.2f, (y * 0.8f) + 1.3f, 3);
        var f = gas.Fbm(x + (0.7f * wx), y + (0.7f * wy), 7, gain: 0.55f);
        var brightness = MathF.Pow(Shaping.Smoothstep(-0.2f, 0.5f, f), 1.7f) * mask;
        var hue = Shaping.Saturate(0.5f + (1.3f * dust.Fbm((x * 0.55f) + 11, (y * 0.55f) + 4, 3)));
        var color = palette.Sample(0.3f + (0.65f * hue));
        color = Rgb.Lerp(color, palette.Lightest, MathF.Pow(brightness, 3) * 0.6f);
        var lanes = Shaping.Smoothstep(0.05f, 0.35f, dust.Fbm((x * 2.1f) + (1.5f * wx), (y * 2.1f) + (1.5f * wy), 5));
        var lit = brightness * (1 - (0.65f * lanes * Shaping.Smoothstep(0.05f, 0.4f, brightness)));
        var haze = palette[1] * (0.18f * Shaping.Smoothstep(-0.5f, 0.3f, f) * mask);
        return space + haze + (color * (lit * 1.35f));
    }

    private static void Spikes(PixelCanvas canvas, float x, float y, Rgb color, float brightness, float unit)
    {
        var length = (int)(brightness * 26 * unit) + 2;
        for (var d = -length; d <= length; d++)
        {
            var fade = 1 - (MathF.Abs(d) / (float)(length + 1));
            var amount = fade * fade * 0.5f * brightness;
            canvas.Splat(x + d, y, color, amount);
            canvas.Splat(x, y + d, color, amount);
        }
    }
}
