/*
 * Computes opaque square pictures pixel by pixel from formulas, without image files or a random
 * source. Style and Result both go through Paint, which asks Background for the colour at each
 * pixel and, for a result picture, lets Motif draw over it. Positions reach the painters as u from
 * left to right and v from top to bottom, both between 0 and 1, so one painter serves both sizes.
 * Helpers such as Disc, Step and Box return how much of a shape covers a point, and Over blends a
 * colour in by that amount.
 */
using Glimra.Engine.Media;

namespace Glimra.Tests.RemoteConfig;

/// <summary>
/// Paints the small sample pictures that the shipped defaults carry: one per onboarding style,
/// and a result picture per prompt and style pair. Deterministic, so the shipped file can be
/// checked against it (and rewritten from it, see <see cref="ShippedDefaultsTests"/>).
/// </summary>
public static class SamplePictures
{
    /// <summary>
    /// Lies within the 96 to 128 pixels that ShippedDefaultsTests accepts for a style picture.
    /// PixelArt draws blocks of 8 pixels, so 112 gives 14 whole blocks and ResultSize gives 16.
    /// </summary>
    public const int StyleSize = 112;
    public const int ResultSize = 128;

    public static Texture Style(string categoryId) => Paint(StyleSize, categoryId, motif: null);

    public static Texture Result(string promptId, string categoryId) => Paint(ResultSize, categoryId, promptId);

    private static Texture Paint(int size, string style, string? motif)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Samples the middle of the pixel, so u and v never reach 0 or 1: at size 112 they
                // run from about 0.0045 to 0.9955.
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var colour = Background(style, u, v, size);
                if (motif is not null)
                    colour = Motif(motif, colour, u, v);
                // Rows follow one another from the top, four bytes per pixel. At size 112, x = 3
                // and y = 2 give ((2 * 112) + 3) * 4 = 908.
                var i = ((y * size) + x) * 4;
                pixels[i] = colour.R8;
                pixels[i + 1] = colour.G8;
                pixels[i + 2] = colour.B8;
                pixels[i + 3] = 255;
            }
        }

        return new Texture(size, size, pixels);
    }

    /// <summary>
    /// The names have to equal the category ids in the shipped defaults, because the tests pass
    /// those ids in; an id without a painter throws on the first pixel. Only PixelArt takes the
    /// size, to line its blocks up with whole pixels.
    /// </summary>
    private static Color Background(string style, float u, float v, int size) => style switch
    {
        "anime" => Anime(u, v),
        "watercolor" => Watercolor(u, v),
        "cyberpunk" => Cyberpunk(u, v),
        "oil-painting" => OilPainting(u, v),
        "pixel-art" => PixelArt(u, v, size),
        "sketch" => Sketch(u, v),
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "No painter for this style."),
    };

    // Pastel evening sky, a big soft sun, sparkles and a hill.
    private static Color Anime(float u, float v)
    {
        var sky = Color.Lerp(Hex("#FF9AC8"), Hex("#7C5CFF"), v);
        sky = Over(sky, Hex("#FFF4E0"), Disc(u, v, 0.62f, 0.38f, 0.2f, 0.03f));
        foreach (var (sx, sy) in new[] { (0.2f, 0.18f), (0.35f, 0.3f), (0.15f, 0.45f), (0.85f, 0.15f) })
            sky = Over(sky, Color.White, Sparkle(u, v, sx, sy, 0.05f));
        // The outline waves between v = 0.70 and 0.86. The hill is laid on last so that it covers
        // the sky behind it.
        var hill = 0.78f - (0.08f * MathF.Sin((u * 5) + 1));
        return Over(sky, Hex("#3A2A6B"), Step(hill, v, 0.01f));
    }

    // Paper with soft pigment blobs that darken where they overlap.
    private static Color Watercolor(float u, float v)
    {
        var paper = Hex("#F7F1E8");
        var blobs = new[] { (0.3f, 0.35f, 0.26f, "#7FB3E8"), (0.65f, 0.3f, 0.24f, "#F29CB7"), (0.45f, 0.68f, 0.27f, "#F6D36B"), (0.75f, 0.72f, 0.2f, "#8FD1A8") };
        foreach (var (cx, cy, r, hex) in blobs)
        {
            // Noise pushes the rim out by up to 12 percent, so a radius of 0.26 becomes anything
            // from 0.26 to about 0.29.
            var edge = r * (1 + (0.12f * Noise(u * 9, v * 9)));
            var wash = Disc(u, v, cx, cy, edge, 0.12f) * 0.75f;
            // Each blob multiplies the colour the earlier ones left, which is what darkens the
            // overlaps. The wash stops at 0.75, so some of the colour beneath stays even in a
            // blob's middle.
            paper = Color.Lerp(paper, paper * Hex(hex), wash);
        }

        return paper;
    }

    // Night city horizon: a striped neon sun over a magenta perspective grid.
    private static Color Cyberpunk(float u, float v)
    {
        const float horizon = 0.6f;
        if (v < horizon)
        {
            var sky = Color.Lerp(Hex("#0B0E2A"), Hex("#5B1A7A"), v / horizon);
            // Cuts bands out of the sun below v = 0.4 only: a 0 cancels the disc's coverage and
            // lets the sky show.
            var stripes = v > 0.4f && MathF.Sin(v * 90) > 0.3f ? 0 : 1;
            return Over(sky, Color.Lerp(Hex("#FFE45C"), Hex("#FF3DCB"), v / horizon), Disc(u, v, 0.5f, 0.42f, 0.22f, 0.01f) * stripes);
        }

        var depth = (v - horizon) / (1 - horizon);
        var ground = Color.Lerp(Hex("#1A0B33"), Hex("#0B0E2A"), depth);
        // The square root spreads the lines apart towards the viewer: they sit where sqrt(depth) *
        // 6 is a half number, at depths of about 0.007, 0.06, 0.17, 0.34, 0.56 and 0.84.
        var across = MathF.Abs(Frac(MathF.Sqrt(depth) * 6) - 0.5f) < 0.06f;
        // Dividing by the depth makes the lines fan out from the horizon, about 0.04 apart there
        // and 0.44 at the bottom. The 0.1 keeps the divisor above zero, and adding 0.5 before Frac
        // puts one line at the centre, u = 0.5.
        var along = MathF.Abs(Frac((((u - 0.5f) / (0.1f + depth)) * 2.5f) + 0.5f) - 0.5f) < 0.05f;
        return across || along ? Color.Lerp(ground, Hex("#FF3DCB"), 0.4f + (0.6f * depth)) : ground;
    }

    // Warm landscape with visible horizontal brush strokes.
    private static Color OilPainting(float u, float v)
    {
        // Varies the brightness between 0.8 and 1.0. The noise shifts the sine's phase along u, so
        // the strokes waver instead of running straight.
        var stroke = 0.9f + (0.1f * MathF.Sin((v * 70) + (7 * Noise(u * 4, v * 30))));
        Color colour;
        if (v < 0.55f)
            colour = Color.Lerp(Hex("#5E8FC7"), Hex("#F6D28B"), v / 0.55f);
        else if (v < 0.55f + (0.08f * MathF.Sin(u * 7)) + 0.1f)
            colour = Hex("#7A8B3C");
        else
            colour = Color.Lerp(Hex("#C8963E"), Hex("#8C5A2B"), (v - 0.6f) / 0.4f);
        colour = Over(colour, Hex("#FFF0C2"), Disc(u, v, 0.25f, 0.3f, 0.08f, 0.02f));
        return new Color(colour.R * stroke, colour.G * stroke, colour.B * stroke);
    }

    // Blocky sky, sun and stepped hills in a small palette.
    private static Color PixelArt(float u, float v, int size)
    {
        var cells = size / 8f;
        // Moves the point to the centre of its block, so that all 64 pixels of a block get one
        // colour. At size 112, x = 0 to 7 all give 0.5 / 14, about 0.036.
        var cu = (MathF.Floor(u * cells) + 0.5f) / cells;
        var cv = (MathF.Floor(v * cells) + 0.5f) / cells;
        if (Disc(cu, cv, 0.72f, 0.28f, 0.13f, 0) > 0.5f)
            return Hex("#FFD23F");
        var hill = 0.62f + (0.1f * MathF.Sin(cu * 9));
        if (cv > hill)
            return cv > hill + 0.15f ? Hex("#2E7D32") : Hex("#66BB6A");
        return cv < 0.3f ? Hex("#4FC3F7") : Hex("#81D4FA");
    }

    // Graphite hatching that shades a sphere on paper.
    private static Color Sketch(float u, float v)
    {
        var paper = Hex("#F4F1EA");
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        var r = MathF.Sqrt((dx * dx) + (dy * dy));
        // Inside the sphere the shade grows towards the lower right: 0.2 at the centre and 0.76 at
        // dx = dy = 0.2. Outside it is a faint tone that fades towards the bottom.
        var shade = r < 0.32f ? Math.Clamp(0.2f + ((dx + dy) * 1.4f), 0, 1) : 0.15f * (1 - v);
        // The shade sets how wide each diagonal line is, not how dark: 0.5 inks 40 percent of
        // every period.
        var hatch = Frac((u + v) * 28) < shade * 0.8f ? 1f : 0f;
        // Lines along the other diagonal join in only above a shade of 0.6, where they start at a
        // tenth of the period.
        var cross = shade > 0.6f && Frac((u - v) * 28) < (shade - 0.5f) ? 1f : 0f;
        var outline = MathF.Abs(r - 0.32f) < 0.008f ? 1f : 0f;
        return Over(paper, Hex("#3C3C46"), Math.Max(Math.Max(hatch, cross) * 0.7f, outline));
    }

    /// <summary>
    /// The innermost Over is painted first, so the lighthouse's tower covers the start of its beam.
    /// For the lantern string and the dragon, Step gets the distance from a curve as its edge and
    /// the half-width as its value, which turns it round: coverage is full near the curve and 0
    /// from the half-width outwards. The dragon, for instance, is solid up to 0.055 from its curve
    /// and gone at 0.06.
    /// </summary>
    private static Color Motif(string prompt, Color under, float u, float v) => prompt switch
    {
        // A helmet with ears and a visor, floating.
        "cat-astronaut" => Over(
            Over(
                Over(under, Hex("#FFFFFF"), Disc(u, v, 0.5f, 0.55f, 0.2f, 0.01f)),
                Hex("#2B2F5C"),
                Disc(u, v, 0.5f, 0.57f, 0.12f, 0.01f)),
            Hex("#FFB26B"),
            Math.Max(Triangle(u, v, 0.36f, 0.4f, 0.44f, 0.28f, 0.48f, 0.4f), Triangle(u, v, 0.52f, 0.4f, 0.56f, 0.28f, 0.64f, 0.4f))),
        // A cabin with a snowy roof.
        "snowy-cabin" => Over(
            Over(under, Hex("#8B5A3C"), Box(u, v, 0.32f, 0.52f, 0.68f, 0.8f)),
            Hex("#FFFFFF"),
            Triangle(u, v, 0.26f, 0.53f, 0.5f, 0.3f, 0.74f, 0.53f)),
        // A striped tower and its beam.
        "lighthouse" => Over(
            Over(under, Hex("#FFF3A0"), Triangle(u, v, 0.5f, 0.3f, 1.0f, 0.12f, 1.0f, 0.42f) * 0.7f),
            Frac(v * 8) < 0.5f ? Hex("#D83A3A") : Hex("#FFFFFF"),
            Box(u, v, 0.44f, 0.28f, 0.56f, 0.85f)),
        // A string of paper lanterns across the sky.
        "night-market" => Over(
            Over(under, Hex("#FFE9A8"), Step(MathF.Abs(v - 0.12f - (0.05f * MathF.Sin(u * MathF.PI))), 0.006f, 0.004f) * 0.8f),
            Hex("#FFA53D"),
            Enumerable.Range(0, 5).Max(i => Disc(u, v, 0.1f + (i * 0.2f), 0.17f + (0.05f * MathF.Sin((0.1f + (i * 0.2f)) * MathF.PI)), 0.055f, 0.02f))),
        // A zigzag body of autumn colours.
        "leaf-dragon" => Over(under, Frac(u * 6) < 0.5f ? Hex("#E8772E") : Hex("#C4402F"), Step(MathF.Abs(v - 0.45f - (0.1f * MathF.Sin(u * 12))), 0.06f, 0.005f)),
        _ => throw new ArgumentOutOfRangeException(nameof(prompt), prompt, "No motif for this prompt."),
    };

    private static Color Hex(string hex) => Color.FromHex(hex);

    private static Color Over(Color under, Color over, float amount) => Color.Lerp(under, over, Math.Clamp(amount, 0, 1));

    /// <summary>1 inside a disc, 0 outside, with a soft edge of the given width.</summary>
    private static float Disc(float u, float v, float cx, float cy, float radius, float soft)
    {
        var d = MathF.Sqrt(((u - cx) * (u - cx)) + ((v - cy) * (v - cy)));
        // The soft rim lies inside the radius: with radius 0.2 and soft 0.03, coverage is 1 up to
        // 0.17, 0.5 at 0.185 and 0 at 0.2. A soft of 0 takes the hard-edged branch, which avoids
        // dividing by zero.
        return soft <= 0 ? (d <= radius ? 1 : 0) : Math.Clamp((radius - d) / soft, 0, 1);
    }

    /// <summary>1 where <paramref name="value"/> is past <paramref name="edge"/>, smoothed over <paramref name="soft"/>.</summary>
    private static float Step(float edge, float value, float soft) => Math.Clamp((value - edge) / soft, 0, 1);

    private static float Box(float u, float v, float left, float top, float right, float bottom) =>
        u >= left && u <= right && v >= top && v <= bottom ? 1 : 0;

    /// <summary>
    /// Checks on which side of each edge the point lies; it is outside only if the signs disagree.
    /// The corners may therefore come in either turning direction, and a point on an edge counts as
    /// inside.
    /// </summary>
    private static float Triangle(float u, float v, float ax, float ay, float bx, float by, float cx, float cy)
    {
        static float Side(float px, float py, float x1, float y1, float x2, float y2) => ((px - x2) * (y1 - y2)) - ((x1 - x2) * (py - y2));
        var d1 = Side(u, v, ax, ay, bx, by);
        var d2 = Side(u, v, bx, by, cx, cy);
        var d3 = Side(u, v, cx, cy, ax, ay);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return negative && positive ? 0 : 1;
    }

    /// <summary>A four-pointed star.</summary>
    private static float Sparkle(float u, float v, float cx, float cy, float size)
    {
        // Adding square roots pulls the sides in between the points: with size 0.05 the star
        // reaches about 0.035 along an axis but only 0.009 in each direction on the diagonal.
        var dx = MathF.Abs(u - cx) / size;
        var dy = MathF.Abs(v - cy) / size;
        return Math.Clamp(1 - ((MathF.Sqrt(dx) + MathF.Sqrt(dy)) * 1.2f), 0, 1);
    }

    /// <summary>
    /// Floor keeps the result from 0 upwards for negative input too, so Frac(-0.25) is 0.75 and
    /// patterns continue evenly across zero, as u - v in Sketch needs.
    /// </summary>
    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>Smooth value noise in 0..1 from a fixed hash, the same on every machine.</summary>
    private static float Noise(float x, float y)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        // Eases the blend so that its slope is zero at the lattice points, which hides the cell
        // borders: 0.25 becomes about 0.16, and 0.5 stays 0.5.
        var sx = fx * fx * (3 - (2 * fx));
        var sy = fy * fy * (3 - (2 * fy));
        var top = Lerp(Hash(ix, iy), Hash(ix + 1, iy), sx);
        var bottom = Lerp(Hash(ix, iy + 1), Hash(ix + 1, iy + 1), sx);
        return Lerp(top, bottom, sy);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Hash(int x, int y)
    {
        // Overflow is part of the mixing, so the arithmetic has to stay unchecked. Changing a
        // constant changes every picture that uses Noise, and the shipped ones would have to be
        // written again.
        var h = unchecked((uint)((x * 374761393) + (y * 668265263)));
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
