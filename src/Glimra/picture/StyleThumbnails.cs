/*
 * Paints the 256 by 256 thumbnails by passing a shading function to Paint, which calls it for one
 * pixel centre at a time. Rows run in parallel, so a shading function may only read the shared
 * tables and must keep its working state in locals. Pictures are built from back to front: a later
 * Mix or an early return covers what came before. Noise and hashes use fixed seeds, so a picture
 * comes out the same on every run. A call paints a new texture, since nothing is cached here.
 */
using Glimra.Engine.Media;
using static Glimra.Picture.ThumbnailShading;

namespace Glimra.Picture;

/// <summary>The built-in styles' thumbnails, painted in code so that each style looks like itself.</summary>
internal static class StyleThumbnails
{
    public const int kSize = 256;

    /// <summary>
    /// Size is the arm length as a fraction of the picture's width.
    /// </summary>
    private static readonly (float X, float Y, float Size)[] kSparkles = [(0.2f, 0.18f, 0.05f), (0.34f, 0.34f, 0.03f), (0.86f, 0.14f, 0.035f)];

    /// <summary>
    /// Seeds sit ten apart because a blot uses seed to seed + 3 for its edge and seed + 5 to seed +
    /// 8 for its density; closer seeds would share noise.
    /// </summary>
    private static readonly (float X, float Y, float Radius, Color Pigment, int Seed)[] kBlots =
    [
        (0.36f, 0.4f, 0.27f, Rgb(0x4FA3E0), 21),
        (0.64f, 0.56f, 0.25f, Rgb(0xF2889B), 31),
        (0.48f, 0.74f, 0.2f, Rgb(0x72CDB0), 41),
    ];

    /// <summary>
    /// The last, wide entry is the keep; its width of 0.2 also bars it from getting a window.
    /// </summary>
    private static readonly (float Left, float Width, float Top)[] kTowers = [(0.52f, 0.07f, 0.5f), (0.6f, 0.09f, 0.42f), (0.7f, 0.07f, 0.54f), (0.56f, 0.2f, 0.62f)];

    public static Texture Anime() => Paint(kSize, (u, v, px) =>
    {
        var sky = Mix(Rgb(0xFF8FC6), Rgb(0xFFD59E), v / 0.7f);
        // Radius 0 turns Circle into plain distance from the sun's centre, so the halo is full up
        // to 0.1 and gone at 0.34.
        var halo = 1 - SmoothStep(0.1f, 0.34f, Circle(u, v, 0.66f, 0.4f, 0));
        var color = Mix(sky, Rgb(0xFFF6E0), halo * 0.55f);
        color = Mix(color, Rgb(0xFFFBF2), Inside(Circle(u, v, 0.66f, 0.4f, 0.15f), px));
        // Four-pointed sparkles.
        foreach (var (sx, sy, size) in kSparkles)
        {
            var dx = MathF.Abs(u - sx);
            var dy = MathF.Abs(v - sy);
            // The square roots bend the sides inwards: with size 0.05 the star reaches 0.05 along
            // an axis but only 0.0125 each way on the diagonal. The sum is no true distance, hence
            // the wider px * 4 edge.
            color = Mix(color, Color.White, Inside((MathF.Sqrt(dx) + MathF.Sqrt(dy)) - MathF.Sqrt(size), px * 4));
        }

        // Cel-shaded hills: flat tones with a hard light edge.
        var far = 0.66f + (0.05f * MathF.Sin((u * 7) + 0.5f));
        // v grows downwards, so far - v is negative below the hill line and the fill runs to the
        // bottom.
        color = Mix(color, Rgb(0xA07CFF), Inside(far - v, px));
        // The product of both masks leaves a band 0.012 high, about three pixels, under the crest.
        color = Mix(color, Rgb(0xC3A8FF), Inside(far - v, px) * Inside(v - far - 0.012f, px));
        var near = 0.8f + (0.045f * MathF.Sin((u * 10) + 2));
        return Mix(color, Rgb(0x5B3FC4), Inside(near - v, px));
    });

    public static Texture Watercolor() => Paint(kSize, (u, v, px) =>
    {
        var paper = Mix(Rgb(0xF7F2E8), Rgb(0xEDE4D3), Fbm(u * 30, v * 30, 11));
        var color = paper;
        foreach (var (cx, cy, radius, pigment, seed) in kBlots)
        {
            // A ragged edge where the pigment bled, darker where it dried.
            var edge = Circle(u, v, cx, cy, radius) + ((Fbm(u * 6, v * 6, seed) - 0.5f) * 0.16f);
            var inside = 1 - SmoothStep(-0.01f, 0.01f, edge);
            // The rim peaks where edge is -0.02, just inside the border, and fades out 0.045 to
            // either side.
            var rim = 1 - SmoothStep(0, 0.045f, MathF.Abs(edge + 0.02f));
            // Alpha peaks at 0.42 + 0.25 + 0.3 = 0.97, so what lies beneath still tints the blot.
            var alpha = inside * (0.42f + (0.25f * Fbm(u * 12, v * 12, seed + 5)) + (0.3f * rim));
            color = Mix(color, pigment * new Color(0.92f, 0.92f, 0.95f), alpha);
        }

        return color;
    });

    public static Texture Cyberpunk() => Paint(kSize, (u, v, px) =>
    {
        const float horizon = 0.62f;
        var color = Mix(Rgb(0x07071A), Rgb(0x3A0D52), v / horizon);
        // Only the upper half of this glow shows, as the floor below is mixed from its own
        // colours.
        color = Mix(color, Rgb(0xFF2BD6), (1 - SmoothStep(0, 0.12f, MathF.Abs(v - horizon))) * 0.5f);
        if (v < horizon)
        {
            // Hashing the column number gives all pixels of a building the same roof line, between
            // 0.2 and 0.5.
            var column = (int)MathF.Floor(u * 11);
            var top = 0.2f + (Hash(column, 0, 5) * 0.3f);
            if (v > top)
            {
                color = Rgb(0x14142E);
                // 66 is six cells for each of the 11 buildings, so windows stay aligned with the
                // walls; keep it a multiple if either number changes.
                var wx = (int)MathF.Floor(u * 66);
                var wy = (int)MathF.Floor(v * 70);
                var lit = (wx % 2 == 0) && (wy % 2 == 0) && Hash(wx, wy, 9) > 0.55f;
                if (lit)
                    color = Hash(wx, wy, 13) > 0.5f ? Rgb(0x00E5FF) : Rgb(0xFF4FD8);
            }

            return color;
        }

        // A glowing grid on the floor, in perspective.
        var depth = (v - horizon) / (1 - horizon);
        // Depth is 0 at the horizon and 1 at the bottom edge; the added 0.05 keeps both divisions
        // finite at the horizon.
        var x = (u - 0.5f) / (depth + 0.05f);
        var z = 1 / (depth + 0.05f);
        // Lines widen towards the viewer: they fade out 0.03 from a whole number at the horizon,
        // but 0.18 from it at the bottom.
        var lineX = 1 - SmoothStep(0, 0.06f, MathF.Abs(x * 2 - MathF.Round(x * 2)) / (depth + 0.2f) * 0.4f);
        // The factor depth * 3 nears 0 at the horizon, where the crowded lines merge into a solid
        // band instead of flickering.
        var lineZ = 1 - SmoothStep(0, 0.08f, MathF.Abs(z - MathF.Round(z)) * depth * 3);
        var floor = Mix(Rgb(0x1A0630), Rgb(0x0A0A1F), depth);
        floor = Mix(floor, Rgb(0xFF2BD6), lineX * 0.9f);
        return Mix(floor, Rgb(0x00E5FF), lineZ * 0.8f);
    });

    public static Texture OilPainting() => Paint(kSize, (u, v, px) =>
    {
        // Brush strokes follow a swirling field; their ridges catch the light.
        var angle = Fbm(u * 2.5f, v * 2.5f, 3) * 7;
        var along = (u * MathF.Cos(angle)) + (v * MathF.Sin(angle));
        var ridge = 0.5f + (0.5f * MathF.Sin((along * 90) + (Fbm(u * 20, v * 20, 8) * 6)));
        var sky = Mix(Rgb(0x1F3C73), Rgb(0x4C7BB5), Fbm(u * 3, v * 3, 17));
        // The ridge shifts the moon's border by up to 0.015, so it looks brushed, not cut out.
        var moon = 1 - SmoothStep(0.1f, 0.13f, Circle(u, v, 0.72f, 0.28f, 0) + ((ridge - 0.5f) * 0.03f));
        var glow = 1 - SmoothStep(0.08f, 0.3f, Circle(u, v, 0.72f, 0.28f, 0));
        // Taking the larger value keeps the glow from adding to the moon's own strength.
        var color = Mix(sky, Rgb(0xF2C14E), Math.Max(moon, glow * 0.45f * ridge));
        var hill = 0.72f + (0.08f * MathF.Sin((u * 5) + 1)) + ((ridge - 0.5f) * 0.02f);
        color = Mix(color, Mix(Rgb(0x2E4A2B), Rgb(0xC0872C), Fbm(u * 4, v * 4, 23)), Inside(hill - v, px * 2));
        // Grooves between strokes darken: at ridge 0 brightness is 0.82 * 0.45 + 0.55, about 0.92,
        // and at ridge 1 it is unchanged.
        return Mix(color * new Color(0.82f, 0.82f, 0.82f), color, 0.55f + (0.45f * ridge));
    });

    public static Texture PixelArt() => Paint(kSize, (u, v, _) =>
    {
        const int cells = 16;
        // Pixel centres stay below 1, so cells run from 0 to 15. The first matching test below
        // wins, which makes their order the layering.
        var x = (int)(u * cells);
        var y = (int)(v * cells);
        // Columns 4 to 8 rise by one cell, to row 10; a smaller row is higher up.
        var ground = 11 + (x is > 3 and < 9 ? -1 : 0);
        if (y >= ground + 2)
            return (x + y) % 3 == 0 ? Rgb(0x8A5A2B) : Rgb(0xA0693A);
        if (y >= ground)
            return y == ground && x % 2 == 0 ? Rgb(0x7BE05A) : Rgb(0x3FB23A);
        // A tree: trunk and a blocky crown.
        if (x == 12 && y >= ground - 3)
            return Rgb(0x6B3F1D);
        if (x is >= 10 and <= 14 && y >= ground - 6 && y <= ground - 4)
            return (x + y) % 2 == 0 ? Rgb(0x2E8B3A) : Rgb(0x38A845);
        if (x is >= 2 and <= 4 && y is >= 2 and <= 4)
            return Rgb(0xFFD93D);
        if ((y == 4 && x is >= 7 and <= 10) || (y == 3 && x is >= 8 and <= 9))
            return Color.White;
        return y < 6 ? Rgb(0x5FB8F2) : Rgb(0x8FD3FF);
    });

    public static Texture Sketch() => Paint(kSize, (u, v, px) =>
    {
        var paper = Mix(Rgb(0xF1EEE6), Rgb(0xE4DFD2), Fbm(u * 40, v * 40, 2) * 0.6f);
        var graphite = Rgb(0x3B3B40);
        // Shade of a lit sphere decides how many hatching layers cover a point.
        var d = Circle(u, v, 0.48f, 0.46f, 0.28f);
        var shade = 0f;
        if (d < 0)
        {
            var nx = (u - 0.48f) / 0.28f;
            var ny = (v - 0.46f) / 0.28f;
            var nz = MathF.Sqrt(MathF.Max(0, 1 - (nx * nx) - (ny * ny)));
            // The light comes from the upper left, hence the negative x and y weights; shade is 0
            // facing it and 1 turned away.
            shade = 1 - Math.Clamp((-0.55f * nx) + (-0.55f * ny) + (0.63f * nz), 0, 1);
        }
        else
        {
            // The cast shadow on the ground.
            var sx = (u - 0.62f) / 0.3f;
            var sy = (v - 0.8f) / 0.07f;
            shade = Math.Clamp(1 - MathF.Sqrt((sx * sx) + (sy * sy)), 0, 1) * 0.8f;
        }

        var jitter = (Fbm(u * 8, v * 8, 4) - 0.5f) * 0.01f;
        float Hatch(float a, float b, float spacing)
        {
            // t counts lines, and its fraction f gives the distance to the nearest one: f = 0.95
            // lies 0.05 away and gets full ink.
            var t = ((a * u) + (b * v) + jitter) / spacing;
            var f = t - MathF.Floor(t);
            return 1 - SmoothStep(0.06f, 0.18f, MathF.Min(f, 1 - f));
        }

        // Darker points pass more thresholds: shade 0.6 gets two hatch directions, 0.8 gets three.
        // Max keeps crossings from turning darker than the strongest line.
        var ink = 0f;
        if (shade > 0.2f)
            ink = Math.Max(ink, Hatch(1, 1, 0.022f) * 0.7f);
        if (shade > 0.5f)
            ink = Math.Max(ink, Hatch(1, -1, 0.022f) * 0.75f);
        if (shade > 0.75f)
            ink = Math.Max(ink, Hatch(1, 0, 0.018f) * 0.8f);
        var outline = 1 - SmoothStep(px * 0.8f, px * 2.2f, MathF.Abs(d + (jitter * 2)));
        var horizon = 1 - SmoothStep(px * 0.6f, px * 1.8f, MathF.Abs(v - 0.8f - (jitter * 3)));
        return Mix(paper, graphite, Math.Max(ink, Math.Max(outline, horizon * 0.6f)));
    });

    public static Texture Render3D() => Paint(kSize, (u, v, px) =>
    {
        const float cx = 0.5f, cy = 0.47f, radius = 0.27f;
        var color = v < 0.74f
            ? Mix(Rgb(0x3C4263), Rgb(0x23263A), v / 0.74f)
            : Mix(Rgb(0x2C3047), Rgb(0x454B6B), (v - 0.74f) / 0.26f);
        // Soft contact shadow under the ball.
        var sx = (u - cx) / 0.3f;
        var sy = (v - 0.77f) / 0.05f;
        color = Mix(color, Rgb(0x101220), Math.Clamp(1 - MathF.Sqrt((sx * sx) + (sy * sy)), 0, 1) * 0.85f);
        var inside = Inside(Circle(u, v, cx, cy, radius), px);
        // Pixels off the ball need no lighting, so the background is final here.
        if (inside <= 0)
            return color;
        var nx = (u - cx) / radius;
        var ny = (v - cy) / radius;
        // The soft edge reaches half a pixel past the circle, where the difference turns negative;
        // without Max the root would be NaN.
        var nz = MathF.Sqrt(MathF.Max(0, 1 - (nx * nx) - (ny * ny)));
        var diffuse = Math.Clamp((-0.5f * nx) + (-0.6f * ny) + (0.62f * nz), 0, 1);
        // Blinn highlight towards a light at the upper left, seen from the front.
        var hx = -0.5f;
        var hy = -0.6f;
        // This is the light's 0.62 plus 1 for the view direction, so a change to the diffuse
        // light's direction must be repeated in hx, hy and hz.
        var hz = 1.62f;
        var length = MathF.Sqrt((hx * hx) + (hy * hy) + (hz * hz));
        var specular = MathF.Pow(Math.Clamp(((nx * hx) + (ny * hy) + (nz * hz)) / length, 0, 1), 60);
        var albedo = Mix(Rgb(0x7C5CFF), Rgb(0xFF5CA8), (u - cx + radius) / (2 * radius));
        var lit = Mix(albedo * new Color(0.18f, 0.18f, 0.25f), albedo, diffuse);
        // nz falls from 1 at the centre to 0 at the border, so the rim light grows from 0 to 0.35.
        var rim = MathF.Pow(1 - nz, 3) * 0.35f;
        lit = Mix(lit, Rgb(0x9FD8FF), rim);
        lit = Mix(lit, Color.White, specular);
        return Mix(color, lit, inside);
    });

    public static Texture Fantasy() => Paint(kSize, (u, v, px) =>
    {
        var color = Mix(Rgb(0x160C3A), Rgb(0x5B2A86), v);
        var sx = (int)(u * 90);
        var sy = (int)(v * 90);
        // About 1.5% of the 90 by 90 cells become stars; a second seed varies their brightness
        // independently.
        if (Hash(sx, sy, 77) > 0.985f)
            color = Mix(color, Color.White, 0.6f + (0.4f * Hash(sx, sy, 78)));
        var glow = 1 - SmoothStep(0.08f, 0.32f, Circle(u, v, 0.28f, 0.26f, 0));
        color = Mix(color, Rgb(0xB89BFF), glow * 0.5f);
        color = Mix(color, Rgb(0xFFF4D6), Inside(Circle(u, v, 0.28f, 0.26f, 0.11f), px));
        // The fixed second coordinate makes the noise vary with u alone, giving one height per
        // column; the folded sine adds sharp peaks where it touches 0.
        var ridge = 0.62f + (0.16f * (Fbm(u * 3, 1.5f, 6) - 0.5f)) + (0.05f * MathF.Abs(MathF.Sin(u * 9)));
        color = Mix(color, Rgb(0x2A1756), Inside(ridge - v, px));
        // A castle on the near hill: towers with pointed roofs and a few lit windows.
        var silhouette = Rgb(0x0E0722);
        var hill = 0.84f - (0.06f * MathF.Cos((u - 0.64f) * 5));
        var castle = v > hill;
        foreach (var (left, width, top) in kTowers)
        {
            var inBody = u > left && u < left + width && v > top;
            var roofHeight = width * 1.3f;
            // The allowed half-width grows from 0 at the tip to width / 2 at the wall, which draws
            // a triangle.
            var inRoof = v > top - roofHeight && v <= top && MathF.Abs(u - (left + (width / 2))) < (width / 2) * (v - (top - roofHeight)) / roofHeight;
            castle |= inBody || inRoof;
            var wx = left + (width / 2);
            // Returning at once puts the window over the silhouette, whatever later towers cover.
            if (width < 0.1f && MathF.Abs(u - wx) < 0.008f && v > top + 0.04f && v < top + 0.07f)
                return Rgb(0xFFC857);
        }

        return castle ? silhouette : color;
    });
}
