/*
 * Paints by turning each point into one number, whose whole part picks a colour band and whose
 * fraction tells how close the point is to the next band. Paint first draws its random layout from
 * the recipe's seed, then fills a grid of field values in parallel, and only then colours the
 * pixels from that grid. The second pass reads the row below its own, so it relies on the first
 * loop having finished. Both passes write only to their own row.
 */
using System.Runtime.CompilerServices;
using Glimra.Services.Imaging;

namespace Glimra.Services.Pictures.Painters;

/// <summary>
/// Marbled paper: bands of colour floated on water, then combed, swirled and warped, with pale
/// veins where two colours meet. Variant 0 swirls straight bands, 1 combs them into waves,
/// 2 drops rings of ink (suminagashi) and stirs them.
/// </summary>
internal sealed class MarblingPainter : IPicturePainter
{
    public string Style => "Marbled";

    public void Paint(PixelCanvas canvas, PictureRecipe recipe)
    {
        var palette = recipe.Palette;
        var noise = new SimplexNoise(recipe.Seed);
        var random = new Random(recipe.Seed);
        var width = canvas.Width;
        var height = canvas.Height;
        var bands = recipe.Variant == 2 ? 16f : 11f;

        // These draws come from one sequence shared with the drops, so adding, removing or
        // reordering a draw changes the picture for a given seed.
        var vortices = new (float X, float Y, float Turn, float Size)[recipe.Variant == 1 ? 1 : 3];
        for (var i = 0; i < vortices.Length; i++)
        {
            vortices[i] = (0.2f + (random.NextSingle() * 0.6f), 0.2f + (random.NextSingle() * 0.6f),
                (random.NextSingle() < 0.5f ? -1 : 1) * (1.8f + (random.NextSingle() * 2.2f)), 0.16f + (random.NextSingle() * 0.12f));
        }
        var drops = new (float X, float Y)[5];
        for (var i = 0; i < drops.Length; i++)
            drops[i] = (0.15f + (random.NextSingle() * 0.7f), 0.15f + (random.NextSingle() * 0.7f));
        var order = Enumerable.Range(0, 64).Select(i => (int)(Shaping.Hash(i, recipe.Seed) * palette.Count)).ToArray();

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Field(float u, float v)
        {
            foreach (var (x, y, turn, size) in vortices)
            {
                var dx = u - x;
                var dy = v - y;
                // The turn is full at the centre and fades with distance: at one size away,
                // exp(-1) leaves about 37% of it. Each vortex bends the coordinates left by the
                // one before, so their order matters.
                var angle = turn * MathF.Exp(-((dx * dx) + (dy * dy)) / (size * size));
                var c = MathF.Cos(angle);
                var s = MathF.Sin(angle);
                u = x + (dx * c) - (dy * s);
                v = y + (dx * s) + (dy * c);
            }
            u += 0.07f * noise.Fbm(u * 2.5f, v * 2.5f, 4);
            // This reads the u just shifted above; the offsets sample another part of the noise,
            // so the two shifts differ.
            v += 0.07f * noise.Fbm((u * 2.5f) + 7.1f, (v * 2.5f) + 3.3f, 4);
            return recipe.Variant switch
            {
                1 => v + (0.045f * MathF.Sin((u * 28) + (v * 4))) + (0.03f * MathF.Sin(u * 7)),
                2 => MathF.Min(MathF.Min(Distance(drops[0], u, v), Distance(drops[1], u, v)),
                    MathF.Min(MathF.Min(Distance(drops[2], u, v), Distance(drops[3], u, v)), Distance(drops[4], u, v))),
                _ => v + (0.02f * MathF.Sin(u * 11)),
            };
        }

        // One field value per pixel corner; neighbours give its slope, which sets how wide a vein
        // is in pixels, so veins stay crisp but never alias.
        var stride = width + 1;
        // One column and row more than the image, as each pixel reads four corners: 4 by 3 pixels
        // need 5 by 4 values.
        var field = new float[stride * (height + 1)];
        Parallel.For(0, height + 1, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            // Both axes are divided by the width, which keeps shapes unstretched when the image is
            // not square.
            for (var x = 0; x <= width; x++)
                field[(y * stride) + x] = Field(x / (float)width, y / (float)width) * bands;
        });

        var vein = Rgb.Lerp(palette.Lightest, Rgb.White, 0.4f);
        var sheen = new SimplexNoise(recipe.Seed + 9);
        Parallel.For(0, height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * stride) + x;
                var t = (field[i] + field[i + 1] + field[i + stride] + field[i + stride + 1]) * 0.25f;
                var slope = MathF.Max(MathF.Abs(field[i + 1] - field[i]) + MathF.Abs(field[i + stride + 1] - field[i + stride]),
                    MathF.Abs(field[i + stride] - field[i]) + MathF.Abs(field[i + stride + 1] - field[i + 1])) * 0.5f;
                // Keeps the division below finite where the field is flat.
                slope = MathF.Max(slope, 1e-4f);
                var band = (int)MathF.Floor(t);
                var inBand = t - band;
                // The mask wraps negative bands too: -1 gives entry 63.
                var current = palette[order[band & 63]];
                var next = palette[order[(band + 1) & 63]];
                // Colours bleed a little into each other at the far side of a band.
                var bleed = Shaping.Smoothstep(1 - (slope * 1.5f), 1, inBand);
                var color = Rgb.Lerp(current, next, bleed);
                // Distance to the nearer band edge in pixels: inBand 0.95 with slope 0.02 gives
                // 2.5, beyond the vein's 1.6 limit.
                var toEdge = MathF.Min(inBand, 1 - inBand) / slope;
                var line = 1 - Shaping.Smoothstep(0.4f, 1.6f, toEdge);
                color = Rgb.Lerp(color, vein, line * 0.85f);
                var u = x / (float)width;
                var v = y / (float)width;
                var gloss = 0.96f + (0.06f * sheen.Fbm(u * 4, v * 4, 3));
                canvas[x, y] = color * gloss;
            }
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Distance((float X, float Y) drop, float u, float v) =>
        MathF.Sqrt(((u - drop.X) * (u - drop.X)) + ((v - drop.Y) * (v - drop.Y))) * 1.4f;
}
