using System.Runtime.CompilerServices;
using Glimra.Services.Imaging;

namespace Glimra.Services.Pictures.Painters;

/// <summary>
/// Stained glass: Voronoi cells of coloured glass between dark lead lines, lit from behind.
/// Variant 0 fills the frame with shards, 1 is a round rose window with twelvefold symmetry in a
/// stone wall, 2 a pointed Gothic lancet.
/// </summary>
internal sealed class StainedGlassPainter : IPicturePainter
{
    private const float kSymmetry = 12;
    private static readonly Rgb _lead = Rgb.Hex("#15141A");

    public string Style => "Stained Glass";

    public void Paint(PixelCanvas canvas, PictureRecipe recipe)
    {
        var palette = recipe.Palette;
        var texture = new SimplexNoise(recipe.Seed + 7);
        var random = new Random(recipe.Seed);
        var pixel = 1f / canvas.Width;
        var leadWidth = 2.6f / 1024f;

        // Cell centres: a jittered grid for the free shards, one half-sector of points for the rose.
        var grid = recipe.Variant == 2 ? 15 : 11;
        var jitter = new (float X, float Y)[grid * grid];
        for (var i = 0; i < jitter.Length; i++)
            jitter[i] = (0.5f + ((random.NextSingle() - 0.5f) * 0.85f), 0.5f + ((random.NextSingle() - 0.5f) * 0.85f));
        var points = new CellPoints(jitter, grid);
        var rose = RosePoints(random);
        var colorOffset = random.Next(palette.Count);
        var sun = (X: 0.35f + (random.NextSingle() * 0.3f), Y: 0.3f + (random.NextSingle() * 0.2f));

        canvas.Shade([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float edge;
            int cell;
            float frame; // 1 inside the glass, 0 on the wall
            switch (recipe.Variant)
            {
                case 1:
                {
                    var dx = u - 0.5f;
                    var dy = v - 0.5f;
                    var r = MathF.Sqrt((dx * dx) + (dy * dy)) / 0.46f;
                    frame = 1 - Shaping.Smoothstep(1 - (pixel * 1.5f / 0.46f), 1, r);
                    if (frame <= 0)
                        return Wall(texture, u, v, r);
                    (cell, edge) = RoseCell(rose, dx / 0.46f, dy / 0.46f);
                    edge *= 0.46f;
                    // Round leads at fixed radii give the window its rings.
                    foreach (var ring in (ReadOnlySpan<float>)[0.24f, 0.62f, 0.985f])
                        edge = MathF.Min(edge, MathF.Abs(r - ring) * 0.46f - (leadWidth * 0.6f));
                    break;
                }
                case 2:
                {
                    frame = Lancet(u, v, pixel);
                    if (frame <= 0)
                        return Wall(texture, u, v, 2);
                    (cell, edge) = points.Nearest(u * 1.3f, v * 1.05f);
                    edge /= 1.3f;
                    // A mullion down the middle and a transom across, like a real window.
                    edge = MathF.Min(edge, MathF.Abs(u - 0.5f) - (leadWidth * 0.8f));
                    edge = MathF.Min(edge, MathF.Abs(v - 0.62f) - (leadWidth * 0.8f));
                    break;
                }
                default:
                    frame = 1;
                    (cell, edge) = points.Nearest(u, v);
                    break;
            }

            // Glass: the cell's colour, streaked by the uneven thickness of old glass, brighter
            // where the light behind it shines through, and darker towards its lead.
            var color = palette[(int)(Shaping.Hash(cell, recipe.Seed) * 997) + colorOffset];
            if (color.Luma < 0.12f)
                color = palette[(int)(Shaping.Hash(cell + 13, recipe.Seed) * 991) + colorOffset + 1];
            var streak = texture.Fbm((u * 9) + (cell * 0.37f), v * 2.2f, 3);
            var grain = texture.Sample(u * 140, v * 140);
            var sx = u - sun.X;
            var sy = v - sun.Y;
            var lit = 0.55f + (0.75f * MathF.Exp(-((sx * sx) + (sy * sy)) * 3.2f));
            var bevel = 0.72f + (0.28f * Shaping.Smoothstep(0, 0.028f, edge));
            var glass = (color.Saturate(1.15f) * (lit * bevel * (0.9f + (0.22f * streak) + (0.03f * grain)))).Clamped();
            // Lead: dark, with a faint sheen along its middle.
            var lead = _lead + (Rgb.White * (0.06f * MathF.Exp(-edge * edge / (leadWidth * leadWidth * 0.3f))));
            var onGlass = Shaping.Smoothstep(leadWidth * 0.5f, leadWidth * 0.5f + pixel, edge);
            var pane = Rgb.Lerp(lead, glass, onGlass);
            return frame >= 1 ? pane : Rgb.Lerp(Wall(texture, u, v, 1), pane, frame);
        });
    }

    /// <summary>
    /// The cell centres of a jittered grid, laid out once with a margin (and repeating past the
    /// grid), so the per-pixel search is plain array reads.
    /// </summary>
    private sealed class CellPoints
    {
        private const int kMargin = 3;
        private readonly int _grid;
        private readonly int _stride;
        private readonly float[] _x;
        private readonly float[] _y;

        public CellPoints((float X, float Y)[] jitter, int grid)
        {
            _grid = grid;
            _stride = (grid * 2) + (kMargin * 2);
            _x = new float[_stride * _stride];
            _y = new float[_stride * _stride];
            for (var j = 0; j < _stride; j++)
            {
                for (var i = 0; i < _stride; i++)
                {
                    var (jx, jy) = jitter[Wrap(i - kMargin, grid) + (Wrap(j - kMargin, grid) * grid)];
                    _x[(j * _stride) + i] = i - kMargin + jx;
                    _y[(j * _stride) + i] = j - kMargin + jy;
                }
            }
        }

        /// <summary>The nearest centre's cell id and the distance to the nearest edge between cells, for u and v up to 2.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public (int Cell, float Edge) Nearest(float u, float v)
        {
            var gx = u * _grid;
            var gy = v * _grid;
            var ix = (int)MathF.Floor(gx) + kMargin;
            var iy = (int)MathF.Floor(gy) + kMargin;
            var best = float.MaxValue;
            var bestIndex = 0;
            for (var j = iy - 1; j <= iy + 1; j++)
            {
                for (var i = ix - 1; i <= ix + 1; i++)
                {
                    var k = (j * _stride) + i;
                    var dx = _x[k] - gx;
                    var dy = _y[k] - gy;
                    var d = (dx * dx) + (dy * dy);
                    if (d < best)
                    {
                        best = d;
                        bestIndex = k;
                    }
                }
            }
            // The edge: the nearest bisector to any neighbour of the nearest cell.
            var bx = _x[bestIndex];
            var by = _y[bestIndex];
            var edge = float.MaxValue;
            for (var j = -1; j <= 1; j++)
            {
                for (var i = -1; i <= 1; i++)
                {
                    if (i == 0 && j == 0)
                        continue;
                    var k = bestIndex + (j * _stride) + i;
                    var dx = _x[k] - bx;
                    var dy = _y[k] - by;
                    var mx = ((_x[k] + bx) * 0.5f) - gx;
                    var my = ((_y[k] + by) * 0.5f) - gy;
                    edge = MathF.Min(edge, ((mx * dx) + (my * dy)) * MathF.ReciprocalSqrtEstimate((dx * dx) + (dy * dy)));
                }
            }
            return (bestIndex, edge / _grid);
        }

        private static int Wrap(int i, int n) => ((i % n) + n) % n;
    }

    /// <summary>Cell centres in one half of one of the twelve sectors (angle 0 to 15 degrees), ring by ring.</summary>
    private static (float X, float Y)[] RosePoints(Random random)
    {
        var half = MathF.PI / kSymmetry;
        var points = new List<(float, float)> { (0, 0) };
        var rings = new (float Radius, int Count)[] { (0.16f, 1), (0.36f, 1), (0.5f, 2), (0.74f, 2), (0.9f, 3) };
        foreach (var (radius, count) in rings)
        {
            for (var k = 0; k < count; k++)
            {
                var angle = half * (count == 1 ? (0.15f + (random.NextSingle() * 0.3f)) : ((k + 0.5f) / count));
                var r = radius + ((random.NextSingle() - 0.5f) * 0.05f);
                points.Add((r * MathF.Cos(angle), r * MathF.Sin(angle)));
            }
        }
        return [.. points];
    }

    /// <summary>
    /// Voronoi of the rose's points repeated with twelvefold mirror symmetry: the pixel is folded into
    /// the first half-sector (rotations and mirrors keep distances), then compared with the points
    /// and their mirror images over the half-sector's two edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (int Cell, float Edge) RoseCell((float X, float Y)[] points, float x, float y)
    {
        var half = MathF.PI / kSymmetry;
        var r = MathF.Sqrt((x * x) + (y * y));
        var angle = MathF.Atan2(y, x);
        if (angle < 0)
            angle += MathF.PI * 2;
        var folded = angle % (half * 2);
        if (folded > half)
            folded = (half * 2) - folded;
        var px = r * MathF.Cos(folded);
        var py = r * MathF.Sin(folded);

        Span<(float X, float Y)> candidates = stackalloc (float, float)[points.Length * 3];
        var cos2 = MathF.Cos(2 * half);
        var sin2 = MathF.Sin(2 * half);
        for (var i = 0; i < points.Length; i++)
        {
            var (qx, qy) = points[i];
            candidates[i * 3] = (qx, qy);
            candidates[(i * 3) + 1] = (qx, -qy); // mirrored over the 0 degree edge
            candidates[(i * 3) + 2] = ((qx * cos2) + (qy * sin2), (qx * sin2) - (qy * cos2)); // over the 15 degree edge
        }
        var best = float.MaxValue;
        var bestIndex = 0;
        for (var i = 0; i < candidates.Length; i++)
        {
            var (qx, qy) = candidates[i];
            var d = ((qx - px) * (qx - px)) + ((qy - py) * (qy - py));
            if (d < best)
            {
                best = d;
                bestIndex = i;
            }
        }
        var (bx, by) = candidates[bestIndex];
        var edge = float.MaxValue;
        for (var i = 0; i < candidates.Length; i++)
        {
            var (qx, qy) = candidates[i];
            var dx = qx - bx;
            var dy = qy - by;
            var length = MathF.Sqrt((dx * dx) + (dy * dy));
            if (length < 1e-6f)
                continue;
            var mx = ((qx + bx) * 0.5f) - px;
            var my = ((qy + by) * 0.5f) - py;
            edge = MathF.Min(edge, ((mx * dx) + (my * dy)) / length);
        }
        return (bestIndex / 3, edge);
    }

    /// <summary>Coverage of a pointed (equilateral) arch window standing in the frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Lancet(float u, float v, float pixel)
    {
        const float left = 0.2f, right = 0.8f, springing = 0.4f, bottom = 0.93f;
        var width = right - left;
        float inside;
        if (v >= springing)
        {
            inside = MathF.Min(MathF.Min(u - left, right - u), bottom - v);
        }
        else
        {
            var dl = MathF.Sqrt(((u - left) * (u - left)) + ((v - springing) * (v - springing)));
            var dr = MathF.Sqrt(((u - right) * (u - right)) + ((v - springing) * (v - springing)));
            inside = MathF.Min(width - dl, width - dr);
            inside = MathF.Min(inside, MathF.Min(u - left, right - u));
        }
        return Shaping.Smoothstep(0, pixel * 1.5f, inside);
    }

    /// <summary>Old stone: a cool grey with blocks and weathering, darker away from the window.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Rgb Wall(SimplexNoise texture, float u, float v, float distance)
    {
        var stone = Rgb.Hex("#4A4A52");
        var weathering = texture.Fbm(u * 6, v * 6, 4);
        var course = Shaping.Fract(v * 14);
        var block = Shaping.Fract((u * 7) + (MathF.Floor(v * 14) * 0.5f));
        var joint = MathF.Min(Shaping.Smoothstep(0, 0.06f, course), Shaping.Smoothstep(0, 0.03f, block));
        var shade = (0.55f + (0.2f * weathering)) * (0.7f + (0.3f * joint));
        var falloff = 1.1f - (0.35f * Math.Clamp(distance - 1, 0, 1));
        return stone * (shade * falloff);
    }
}
