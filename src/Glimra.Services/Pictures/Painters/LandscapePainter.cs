using System.Runtime.CompilerServices;
using Glimra.Services.Imaging;

namespace Glimra.Services.Pictures.Painters;

/// <summary>
/// A layered mountain landscape under a low sun: a graded sky with soft clouds, a sun with its
/// glow, ridge after ridge from the hazy distance to a dark foreground with a fringe of trees.
/// Variant 0 is a sunset, 1 adds a lake that mirrors it, 2 is a moonlit night with stars.
/// The ridges depend on the column only, so they are computed once per column.
/// </summary>
internal sealed class LandscapePainter : IPicturePainter
{
    private const int kLayers = 6;

    public string Style => "Golden Hour";

    public void Paint(PixelCanvas canvas, PictureRecipe recipe)
    {
        var palette = recipe.Palette;
        var ridges = new SimplexNoise(recipe.Seed);
        var clouds = new SimplexNoise(recipe.Seed + 3);
        var random = new Random(recipe.Seed);
        var night = recipe.Variant == 2;
        var lake = recipe.Variant == 1;
        var width = canvas.Width;
        var pixel = 1f / width;
        var waterLine = 0.76f;

        var zenith = night ? palette.Darkest * 0.55f : palette[0];
        var middle = night ? Rgb.Lerp(palette[1], palette[2], 0.35f) : palette[2];
        var horizon = night ? Rgb.Lerp(palette[2], palette[3], 0.4f) : Rgb.Lerp(palette[palette.Count - 1], Rgb.Hex("#FFE2B8"), 0.35f);
        var sunColor = night ? Rgb.Hex("#F4F1E8") : Rgb.Hex("#FFF1D6");
        var sun = (X: 0.36f + (random.NextSingle() * 0.28f), Y: night ? 0.2f : 0.45f);
        var sunRadius = night ? 0.042f : 0.07f;
        var haze = Rgb.Lerp(horizon, middle, 0.4f);
        var near = Rgb.Lerp(palette.Darkest, Rgb.Black, night ? 0.6f : 0.45f);
        var phase = random.NextSingle() * 100;

        // Ridge heights per column and layer (far to near), and the tree line along the nearest ridge.
        var tops = new float[kLayers, width];
        var ridgeLines = new float[kLayers, width]; // the same without the trees, for shading

        Parallel.For(0, width, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x) =>
        {
            var u = (x + 0.5f) / width;
            for (var layer = 0; layer < kLayers; layer++)
            {
                var depth = layer / (float)(kLayers - 1);
                var frequency = 1.5f + (depth * 2.4f);
                var baseline = 0.4f + (depth * 0.3f) - (lake ? 0.08f : 0);
                var amplitude = 0.2f - (depth * 0.11f);
                var shape = layer % 2 == 0
                    ? ridges.Ridged((u * frequency) + (layer * 7.3f), layer * 3.1f, 5)
                    : 0.5f + (0.5f * ridges.Fbm((u * frequency) + (layer * 5.1f), layer * 1.7f, 5));
                var top = baseline + (amplitude * (1 - shape));
                ridgeLines[layer, x] = top;
                if (layer == kLayers - 1)
                {
                    // Conifers along the nearest crest: narrow spikes of different heights.
                    var stand = Shaping.Fract(u * 90);
                    var tree = MathF.Max(0, 1 - (MathF.Abs(stand - 0.5f) * 2.6f)) * (0.012f + (0.02f * Shaping.Hash((int)(u * 90), recipe.Seed)));
                    top -= tree * Shaping.Smoothstep(0.2f, 0.5f, ridges.Sample(u * 3, 40));
                }
                tops[layer, x] = top;
            }
        });

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgb Sky(float u, float v)
        {
            var t = Math.Clamp(v / 0.64f, 0, 1);
            var sky = t < 0.55f ? Rgb.Lerp(zenith, middle, Shaping.Smoothstep(0, 0.55f, t)) : Rgb.Lerp(middle, horizon, Shaping.Smoothstep(0.55f, 1, t));
            var dx = u - sun.X;
            var dy = v - sun.Y;
            var distance = MathF.Sqrt((dx * dx) + (dy * dy));
            // The glow spreads sideways along the horizon more than up and down.
            var spread = MathF.Sqrt((dx * dx) + (dy * dy * 1.5f));
            sky = Rgb.Screen(sky, sunColor * (MathF.Exp(-spread * (night ? 9 : 4.2f)) * (night ? 0.35f : 0.8f)));
            var streak = clouds.Fbm((u * 2.2f) + phase, v * 9f, 4);
            var cloud = Shaping.Smoothstep(0.1f, 0.55f, streak) * Shaping.Smoothstep(0.02f, 0.2f, v) * (1 - Shaping.Smoothstep(0.42f, 0.58f, v));
            var cloudColor = Rgb.Lerp(Rgb.Lerp(horizon, sunColor, 0.45f), middle * 0.85f, Shaping.Saturate(distance * 1.4f));
            sky = Rgb.Lerp(sky, cloudColor, cloud * (night ? 0.3f : 0.6f));
            var disk = 1 - Shaping.Smoothstep(sunRadius - pixel, sunRadius + pixel, distance);
            return Rgb.Lerp(sky, sunColor, disk * (1 - (cloud * 0.5f)));
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgb Layer(int layer, int column, float v)
        {
            var top = ridgeLines[layer, column];
            var depth = layer / (float)(kLayers - 1);
            var body = Rgb.Lerp(Rgb.Lerp(haze, palette[1], 0.25f), near, MathF.Pow(depth, 1.3f));
            // Mist in the valley below each far ridge; the nearest ridges darken downwards instead.
            var below = v - top;
            var mist = Shaping.Smoothstep(0, 0.14f, below) * (0.5f - (depth * 0.45f));
            var fall = Shaping.Smoothstep(0, 0.3f, below) * depth * 0.5f;
            var rim = MathF.Exp(-MathF.Max(0, v - tops[layer, column]) / (pixel * 2.5f)) * 0.22f * (1 - depth);
            return (Rgb.Lerp(body, haze, mist) * (1 - fall)) + (sunColor * rim);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgb Land(int column, float u, float v)
        {
            // Start from the nearest ridge that covers the point whole: nothing behind it shows.
            var first = -1;
            for (var layer = kLayers - 1; layer >= 0; layer--)
            {
                if (v >= tops[layer, column] + (pixel * 0.7f))
                {
                    first = layer;
                    break;
                }
            }
            var color = first >= 0 ? Layer(first, column, v) : Sky(u, v);
            for (var layer = first + 1; layer < kLayers; layer++)
            {
                var top = tops[layer, column];
                var cover = Shaping.Smoothstep(top - (pixel * 0.7f), top + (pixel * 0.7f), v);
                if (cover > 0)
                    color = Rgb.Lerp(color, Layer(layer, column, v), cover);
            }
            return color;
        }

        canvas.Shade([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            var column = Math.Min((int)(u * width), width - 1);
            if (!lake || v < waterLine)
                return Land(column, u, v);
            // The lake mirrors the land, broken into ripples and darker with depth.
            var below = v - waterLine;
            var ripple = clouds.Sample(u * 5f, below * 80f) * 0.005f * (0.3f + (below * 6));
            var mirroredColumn = Math.Clamp((int)((u + ripple) * width), 0, width - 1);
            var mirrored = Land(mirroredColumn, u + ripple, waterLine - (below * 1.05f) - 0.002f);
            var shade = 0.7f - (below * 1.1f);
            var shore = MathF.Exp(-below / (pixel * 2)) * 0.25f;
            return (mirrored * shade) + (sunColor * shore * 0.3f);
        });

        if (night)
        {
            var unit = canvas.Unit;
            var count = (int)(480 * unit * unit) + 20;
            for (var i = 0; i < count; i++)
            {
                var brightness = MathF.Pow(random.NextSingle(), 3);
                var x = random.NextSingle() * width;
                var y = random.NextSingle() * width * 0.55f;
                var column = Math.Min((int)x, width - 1);
                var horizonAt = Enumerable.Range(0, kLayers).Min(layer => tops[layer, column]);
                if (y / width > horizonAt - 0.004f)
                    continue;
                canvas.Glow(x, y, (0.6f + (brightness * 1.1f)) * unit, Rgb.Hex("#FFF8E7"), 0.12f + (brightness * 0.85f));
            }
        }
    }
}
