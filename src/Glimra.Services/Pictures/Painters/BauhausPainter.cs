/*
 * Chooses a motif, a rotation and two colours for each tile up front, then shades each point by
 * finding its tile, turning the point into the motif's frame and converting a signed distance into
 * soft-edged cover. Paper fills the margin and the gaps, and the grain is multiplied over
 * everything. The tiles are drawn from the seeded Random in row order, so changing the number or
 * order of draws changes the print.
 */
using System.Runtime.CompilerServices;
using Glimra.Services.Imaging;

namespace Glimra.Services.Pictures.Painters;

/// <summary>
/// A mid-century geometric print: a grid of tiles on warm paper, each with a quarter circle, a
/// half moon, rings, a triangle, stripes or a dot, in a handful of flat colours, with the faint
/// grain of printed paper. The variants use grids of 4, 5 and 6 tiles.
/// </summary>
internal sealed class BauhausPainter : IPicturePainter
{
    /// <summary>
    /// The order is part of the picture, because a random number from 0 to 7 is cast to this type;
    /// adding a motif also means raising that 8.
    /// </summary>
    private enum Motif { Quarter, Half, Circle, Rings, Triangle, Stripes, Dot, Plain }

    public string Style => "Bauhaus";

    public void Paint(PixelCanvas canvas, PictureRecipe recipe)
    {
        var palette = recipe.Palette;
        var random = new Random(recipe.Seed);
        var grain = new SimplexNoise(recipe.Seed + 5);
        var grid = 4 + recipe.Variant;
        var paper = palette[0];
        var margin = 0.06f;
        var cell = (1 - (2 * margin)) / grid;
        var pixel = 1f / canvas.Width;

        var tiles = new (Motif Motif, int Rotation, Rgb Back, Rgb Front)[grid * grid];
        for (var i = 0; i < tiles.Length; i++)
        {
            var motif = (Motif)random.Next(8);
            var back = random.NextSingle() < 0.55f ? paper : palette[1 + random.Next(palette.Count - 1)];
            Rgb front;
            // Redraws until the motif differs from its background, so the palette must hold at
            // least two different colours for this to end.
            do
            {
                front = palette[random.Next(palette.Count)];
            }
            while (front == back);
            tiles[i] = (motif, random.Next(4), back, front);
        }

        canvas.Shade([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            var color = paper;
            var gx = (u - margin) / cell;
            var gy = (v - margin) / cell;
            // The test must come before the casts: they truncate towards zero, so -0.5 in the
            // margin would land in tile 0.
            if (gx >= 0 && gy >= 0 && gx < grid && gy < grid)
            {
                var ix = (int)gx;
                var iy = (int)gy;
                var (motif, rotation, back, front) = tiles[(iy * grid) + ix];
                var (x, y) = Rotate(gx - ix, gy - iy, rotation);
                // With four tiles a cell is 0.22 wide, so 0.01 of a tile becomes 0.0022,
                // comparable with pixel.
                var distance = Distance(motif, x, y) * cell; // in picture units
                var cover = 1 - Shaping.Smoothstep(-pixel * 0.75f, pixel * 0.75f, distance);
                color = Rgb.Lerp(back, front, cover);
                // A hairline gap between tiles, like a print's registration.
                var gap = MathF.Min(MathF.Min(gx - ix, 1 - (gx - ix)), MathF.Min(gy - iy, 1 - (gy - iy))) * cell;
                color = Rgb.Lerp(paper, color, Shaping.Smoothstep(pixel * 2.5f, pixel * 4f, gap));
            }
            var fibres = grain.Fbm(u * 220, v * 220, 2);
            var blotch = grain.Fbm(u * 3, v * 3, 3);
            return color * (0.975f + (0.014f * fibres) + (0.03f * blotch));
        });
    }

    /// <summary>
    /// This turns the sample point, not the motif: after one turn (0, 1) maps to (0, 0), so a
    /// quarter circle sits in the lower left corner.
    /// </summary>
    private static (float X, float Y) Rotate(float x, float y, int quarterTurns) => quarterTurns switch
    {
        1 => (1 - y, x),
        2 => (1 - x, 1 - y),
        3 => (y, 1 - x),
        _ => (x, y),
    };

    /// <summary>Signed distance (in tile units) to the motif: negative inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Distance(Motif motif, float x, float y)
    {
        switch (motif)
        {
            case Motif.Quarter:
                return Length(x, y) - 1;
            case Motif.Half:
                // Max intersects two shapes, here a circle on the top edge and the tile's inside;
                // Min, as for the two dots, joins them.
                return MathF.Max(Length(x - 0.5f, y) - 0.5f, -y);
            case Motif.Circle:
                return Length(x - 0.5f, y - 0.5f) - 0.38f;
            case Motif.Rings:
            {
                var r = Length(x - 0.5f, y - 0.5f);
                // Negative in a band around the middle of each period; dividing by 4.2 returns to
                // tile units. The 0.45 limit leaves two rings, at radii of about 0.12 and 0.36.
                var ring = MathF.Abs(Shaping.Fract(r * 4.2f) - 0.5f) - 0.22f;
                return MathF.Max(ring / 4.2f, r - 0.45f);
            }
            case Motif.Triangle:
                return (x + y - 1) * 0.7071f;
            case Motif.Stripes:
                return MathF.Abs(Shaping.Fract(y * 3) - 0.5f) / 3 - 0.09f;
            case Motif.Dot:
                return MathF.Min(Length(x - 0.25f, y - 0.25f), Length(x - 0.75f, y - 0.75f)) - 0.16f;
            default:
                // A positive distance everywhere gives no cover, so a plain tile shows only its
                // back colour.
                return 1;
        }
    }

    private static float Length(float x, float y) => MathF.Sqrt((x * x) + (y * y));
}
