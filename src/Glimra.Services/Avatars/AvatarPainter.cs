/*
 * Makes a 512-pixel avatar from a photo in a fixed chain that Paint drives: SquareCrop cuts and
 * scales, Levels reduces the result to brightness, one of four style methods colours it, and Frame
 * sets it in the ring. From Levels to the style methods the picture is a row-major float array
 * from 0 to 1, so the photo's own colours never reach the avatar. Blur and Edges are helpers on
 * such arrays. Each stage returns a new buffer and leaves its input unchanged; only constants and
 * read-only colours are shared between calls.
 */
using System.Runtime.CompilerServices;
using Glimra.Services.Imaging;

namespace Glimra.Services.Avatars;

/// <summary>
/// Turns one of the user's photos into an avatar: the photo's centre, cut square, in one of four
/// styles (posterised, duotone, pencil sketch, halftone) and two colourings each, inside a round
/// frame with a ring in the app's accent gradient on its dark background.
/// </summary>
internal static class AvatarPainter
{
    public const int kSize = 512;
    public const int kStyleCount = 4;

    /// <summary>
    /// Portrait radius as a share of kSize: 0.43 × 512 = 220.16 pixels. Together with the ring's
    /// 0.022 it must stay below 0.5, or the canvas edge cuts the ring.
    /// </summary>
    private const float kRadius = 0.43f;
    private static readonly Rgb _backdropInner = Rgb.Hex("#2E3240");
    private static readonly Rgb _backdropOuter = Rgb.Hex("#15161C");
    private static readonly Rgb _violet = Rgb.Hex("#7C5CFF");
    private static readonly Rgb _pink = Rgb.Hex("#FF5CA8");

    /// <summary>The avatar of <paramref name="photo"/> in style <paramref name="style"/> (0 to 3) and colouring <paramref name="variant"/> (0 or 1).</summary>
    public static PixelCanvas Paint(PixelCanvas photo, int style, int variant)
    {
        // The circle's width rounded down, plus two: 440 + 2 = 442. The spare pixels give the
        // circle's soft edge something to blend.
        var inner = (int)(kSize * kRadius * 2) + 2;
        var portrait = SquareCrop(photo, inner);
        var luma = Levels(portrait);
        // Style 4 wraps round to 0, while a negative remainder falls through to Halftone. For the
        // style methods, any variant but 0 means the second colouring.
        var styled = (style % kStyleCount) switch
        {
            0 => Posterise(luma, inner, variant),
            1 => Duotone(luma, inner, variant),
            2 => Sketch(luma, inner, variant),
            _ => Halftone(luma, inner, variant),
        };
        return Frame(styled, inner);
    }

    /// <summary>The largest centred square of the photo, scaled to <paramref name="size"/> with an area average.</summary>
    internal static PixelCanvas SquareCrop(PixelCanvas photo, int size)
    {
        var side = Math.Min(photo.Width, photo.Height);
        // Portraits keep their upper middle: faces sit above the centre of most photos.
        var left = (photo.Width - side) / 2f;
        var top = (photo.Height - side) * 0.35f;
        // Source pixels per output pixel, which sets the samples along each axis. A 1080 × 1920
        // photo gives top 294, scale 2.44 and 3 taps, so 9 samples a pixel. Enlarging needs one
        // tap; the cap of 6 bounds the cost at 36 samples however large the photo is.
        var scale = side / (float)size;
        var taps = Math.Clamp((int)MathF.Ceiling(scale), 1, 6);
        var result = new PixelCanvas(size, size);
        // Rows can run in parallel without a lock because each writes only its own y and the photo
        // is only read.
        Parallel.For(0, size, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Rgb.Black;
                for (var j = 0; j < taps; j++)
                {
                    for (var i = 0; i < taps; i++)
                    {
                        var sx = left + ((x + ((i + 0.5f) / taps)) * scale);
                        var sy = top + ((y + ((j + 0.5f) / taps)) * scale);
                        sum += Bilinear(photo, sx, sy);
                    }
                }
                result[x, y] = sum * (1f / (taps * taps));
            }
        });
        return result;
    }

    /// <summary>
    /// Takes edge-based coordinates, where pixel 0 has its centre at 0.5; subtracting 0.5 puts
    /// whole numbers on pixel centres. So x = 3.75 becomes 3.25: three quarters of pixel 3 and one
    /// quarter of pixel 4.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Rgb Bilinear(PixelCanvas image, float x, float y)
    {
        x = Math.Clamp(x - 0.5f, 0, image.Width - 1.001f);
        y = Math.Clamp(y - 0.5f, 0, image.Height - 1.001f);
        var x0 = (int)x;
        var y0 = (int)y;
        var x1 = Math.Min(x0 + 1, image.Width - 1);
        var y1 = Math.Min(y0 + 1, image.Height - 1);
        var fx = x - x0;
        var fy = y - y0;
        return Rgb.Lerp(Rgb.Lerp(image[x0, y0], image[x1, y0], fx), Rgb.Lerp(image[x0, y1], image[x1, y1], fx), fy);
    }

    /// <summary>Brightness stretched so the darkest and lightest 2 % become black and white.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Levels(PixelCanvas image)
    {
        var luma = new float[image.Width * image.Height];
        var histogram = new int[256];
        for (var i = 0; i < luma.Length; i++)
        {
            var p = image.Pixels;
            // The clamp has to come before the histogram: a brightness above 1 would index past
            // bucket 255.
            luma[i] = Math.Clamp((0.299f * p[i * 3]) + (0.587f * p[(i * 3) + 1]) + (0.114f * p[(i * 3) + 2]), 0, 1);
            histogram[(int)(luma[i] * 255)]++;
        }
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Percentile(float share)
        {
            // Counts pixels from the darkest bucket up. For 442 × 442 = 195,364 pixels and a share
            // of 0.02 the target is 3907.28, so the bucket holding the 3908th darkest pixel is
            // returned.
            var target = share * luma.Length;
            var seen = 0;
            for (var b = 0; b < 256; b++)
            {
                seen += histogram[b];
                if (seen >= target)
                    return b / 255f;
            }
            return 1;
        }
        var low = Percentile(0.02f);
        // The minimum gap of 0.05 prevents a division by zero on a flat photo and limits the
        // stretch to 20 times.
        var high = Math.Max(Percentile(0.98f), low + 0.05f);
        for (var i = 0; i < luma.Length; i++)
            luma[i] = Math.Clamp((luma[i] - low) / (high - low), 0, 1);
        return luma;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PixelCanvas Posterise(float[] luma, int size, int variant)
    {
        Rgb[] inks = variant == 0
            ? [Rgb.Hex("#292F36"), Rgb.Hex("#A06CD5"), Rgb.Hex("#FF6B6B"), Rgb.Hex("#FFE66D")]
            : [Rgb.Hex("#1D3557"), Rgb.Hex("#457B9D"), Rgb.Hex("#E63946"), Rgb.Hex("#F1FAEE")];
        var smooth = Blur(luma, size, 2);
        var edges = Edges(smooth, size);
        var canvas = new PixelCanvas(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Scaling by just under 4 keeps brightness 1 at level 3, inside the array.
                // Brightness 0.49 gives l = 1.96: level 1, blended about a third of the way to ink
                // 2.
                var l = smooth[(y * size) + x] * (inks.Length - 0.001f);
                var level = (int)l;
                var within = l - level;
                // A sliver of blend at each step keeps the posterised edges from stair-stepping.
                var color = within > 0.94f && level + 1 < inks.Length
                    ? Rgb.Lerp(inks[level], inks[level + 1], (within - 0.94f) / 0.06f)
                    : inks[level];
                // A straight step in brightness scores four times its height in Edges, so outlines
                // begin at a difference of 0.045 and are full at 0.1.
                var outline = Shaping.Smoothstep(0.18f, 0.4f, edges[(y * size) + x]);
                canvas[x, y] = Rgb.Lerp(color, inks[0], outline * 0.85f);
            }
        }
        return canvas;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PixelCanvas Duotone(float[] luma, int size, int variant)
    {
        var (dark, light) = variant == 0 ? (Rgb.Hex("#2B1055"), Rgb.Hex("#FFB88C")) : (Rgb.Hex("#0B3954"), Rgb.Hex("#7CF5D2"));
        // The saturated midpoint keeps the half-tones from going dull, as a plain blend of two
        // distant hues can. Both branches below give mid at l = 0.5, so they join without a seam.
        var mid = Rgb.Lerp(dark, light, 0.5f).Saturate(1.3f);
        var canvas = new PixelCanvas(size, size);
        for (var i = 0; i < luma.Length; i++)
        {
            var l = Shaping.Smoothstep(0, 1, luma[i]);
            var color = l < 0.5f ? Rgb.Lerp(dark, mid, l * 2) : Rgb.Lerp(mid, light, (l - 0.5f) * 2);
            var grain = (Shaping.Hash(i, 91) - 0.5f) * 0.03f;
            canvas[i % size, i / size] = color + new Rgb(grain, grain, grain);
        }
        return canvas;
    }

    /// <summary>A pencil drawing: the photo "colour-dodged" with its own blurred negative, on warm paper, with hatching in the shadows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PixelCanvas Sketch(float[] luma, int size, int variant)
    {
        var paper = variant == 0 ? Rgb.Hex("#F4EEE2") : Rgb.Hex("#EEF2F7");
        var ink = variant == 0 ? Rgb.Hex("#2A2420") : Rgb.Hex("#23395B");
        var blurred = Blur(luma, size, Math.Max(2, size / 70));
        var canvas = new PixelCanvas(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = (y * size) + x;
                // An even area divides to about 1 and stays paper; a pixel darker than its
                // surroundings becomes a line. Brightness 0.4 over a blurred 0.5 gives 0.8, and
                // the power below deepens that to 0.46. The floor of 0.02 avoids dividing by zero
                // in black areas.
                var dodge = Math.Clamp(luma[i] / Math.Max(blurred[i], 0.02f), 0, 1);
                var line = MathF.Pow(dodge, 3.5f);
                // The wave depends only on x + y, so its crests are diagonal strokes, about 5
                // pixels apart.
                var hatch = 0.5f + (0.5f * MathF.Sin((x + y) * 0.85f));
                var shadow = 1 - Shaping.Smoothstep(0.1f, 0.45f, luma[i]);
                var tone = line * (1 - (shadow * 0.45f * Shaping.Smoothstep(0.55f, 0.9f, hatch)));
                var fibre = (Shaping.Hash(i, 33) - 0.5f) * 0.025f;
                canvas[x, y] = Rgb.Lerp(ink, paper, Math.Clamp(tone + fibre, 0, 1));
            }
        }
        return canvas;
    }

    /// <summary>Pop-art halftone: a screen of dots at 45 degrees, bigger where the photo is darker.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PixelCanvas Halftone(float[] luma, int size, int variant)
    {
        var (paper, dot) = variant == 0 ? (Rgb.Hex("#FFE66D"), Rgb.Hex("#D7263D")) : (Rgb.Hex("#A0C4FF"), Rgb.Hex("#1B2845"));
        var cell = Math.Max(4f, size / 64f);
        var smooth = Blur(luma, size, 1);
        var canvas = new PixelCanvas(size, size);
        const float c = 0.70710678f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Rotates the pixel by 45 degrees into screen coordinates counted in cells;
                // centreX and centreY apply the reverse rotation.
                var u = ((x * c) + (y * c)) / cell;
                var v = ((-x * c) + (y * c)) / cell;
                var cu = MathF.Floor(u) + 0.5f;
                var cv = MathF.Floor(v) + 0.5f;
                // The tone at the dot's centre sets its size, so each dot is round.
                var centreX = Math.Clamp((int)(((cu * c) - (cv * c)) * cell), 0, size - 1);
                // Cells along the border can have their centre outside the picture, hence the
                // clamp.
                var centreY = Math.Clamp((int)(((cu * c) + (cv * c)) * cell), 0, size - 1);
                var darkness = 1 - smooth[(centreY * size) + centreX];
                // The square root makes the dot's area, not its width, follow the darkness: 0.5
                // gives a radius of 0.44 cells. Full black gives 0.62, beyond the half-width of
                // 0.5, so neighbouring dots merge.
                var radius = MathF.Sqrt(darkness) * 0.62f;
                var distance = MathF.Sqrt(((u - cu) * (u - cu)) + ((v - cv) * (v - cv)));
                var cover = 1 - Shaping.Smoothstep(radius - (1.2f / cell), radius + (1.2f / cell), distance);
                canvas[x, y] = Rgb.Lerp(paper, dot, cover);
            }
        }
        return canvas;
    }

    /// <summary>The round frame: the styled portrait in a circle with an accent ring, on the app's dark backdrop.</summary>
    private static PixelCanvas Frame(PixelCanvas portrait, int inner)
    {
        var canvas = new PixelCanvas(kSize, kSize);
        var radius = kSize * kRadius;
        var ring = kSize * 0.022f;
        var centre = kSize / 2f;
        var offset = (inner - (radius * 2)) / 2;
        Parallel.For(0, kSize, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (var x = 0; x < kSize; x++)
            {
                var dx = x + 0.5f - centre;
                var dy = y + 0.5f - centre;
                var distance = MathF.Sqrt((dx * dx) + (dy * dy));
                var glow = MathF.Sqrt((dx * dx) + ((dy + (kSize * 0.08f)) * (dy + (kSize * 0.08f)))) / (kSize * 0.75f);
                var color = Rgb.Lerp(_backdropInner, _backdropOuter, Math.Clamp(glow, 0, 1));
                // A soft shadow round the ring lifts the medallion off the backdrop.
                color *= 1 - (0.45f * MathF.Exp(-MathF.Max(0, distance - radius - ring) / (kSize * 0.03f)));
                // A turn from 0 to 1 that starts and ends at the left. The cosine below is violet
                // at both ends and pink at the right, so the gradient closes without a jump.
                var angle = (MathF.Atan2(dy, dx) / (MathF.PI * 2)) + 0.5f;
                var accent = Rgb.Lerp(_violet, _pink, 0.5f - (0.5f * MathF.Cos(angle * MathF.PI * 2)));
                // Despite its name this covers the whole disc out to the ring's outer edge. The
                // portrait must be laid on afterwards; what it leaves uncovered is the ring.
                var onRing = 1 - Shaping.Smoothstep(radius + ring - 0.7f, radius + ring + 0.7f, distance);
                color = Rgb.Lerp(color, accent, onRing);
                var inside = 1 - Shaping.Smoothstep(radius - 0.7f, radius + 0.7f, distance);
                if (inside > 0)
                {
                    // Shifts canvas coordinates to portrait coordinates, roughly x − 35; offset
                    // centres the spare width of inner around the circle.
                    var px = Math.Clamp((int)(x - (centre - radius) + offset), 0, inner - 1);
                    var py = Math.Clamp((int)(y - (centre - radius) + offset), 0, inner - 1);
                    color = Rgb.Lerp(color, portrait[px, py], inside);
                }
                canvas[x, y] = color;
            }
        });
        return canvas;
    }

    /// <summary>A box blur of the given radius, run twice (close to a Gaussian).</summary>
    private static float[] Blur(float[] source, int size, int radius)
    {
        // Works on a copy because Sketch still needs the unblurred values. Each pass goes from a
        // to b and back, so the result ends in a.
        var a = (float[])source.Clone();
        var b = new float[a.Length];
        for (var pass = 0; pass < 2; pass++)
        {
            BlurLine(a, b, size, radius, horizontal: true);
            BlurLine(b, a, size, radius, horizontal: false);
        }
        return a;
    }

    /// <summary>
    /// Averages along one row or column with a running sum, so the cost per pixel does not grow
    /// with the radius. The window shrinks at the ends: with radius 2 the first three outputs
    /// average 3, 4 and 5 values, which keeps borders from darkening. The two arrays must differ,
    /// since values already passed are read again when subtracted.
    /// </summary>
    private static void BlurLine(float[] from, float[] to, int size, int radius, bool horizontal)
    {
        Parallel.For(0, size, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (line) =>
        {
            var sum = 0f;
            var count = 0;
            int Index(int k) => horizontal ? (line * size) + k : (k * size) + line;
            for (var k = 0; k <= Math.Min(radius, size - 1); k++)
            {
                sum += from[Index(k)];
                count++;
            }
            for (var k = 0; k < size; k++)
            {
                to[Index(k)] = sum / count;
                var add = k + radius + 1;
                var remove = k - radius;
                if (add < size)
                {
                    sum += from[Index(add)];
                    count++;
                }
                if (remove >= 0)
                {
                    sum -= from[Index(remove)];
                    count--;
                }
            }
        });
    }

    /// <summary>Sobel gradient magnitude.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Edges(float[] luma, int size)
    {
        // The outermost pixels lack a full set of neighbours and keep the value 0, so no outline
        // is drawn there.
        var edges = new float[luma.Length];
        for (var y = 1; y < size - 1; y++)
        {
            for (var x = 1; x < size - 1; x++)
            {
                float L(int dx, int dy) => luma[((y + dy) * size) + x + dx];
                var gx = (L(1, -1) + (2 * L(1, 0)) + L(1, 1)) - (L(-1, -1) + (2 * L(-1, 0)) + L(-1, 1));
                var gy = (L(-1, 1) + (2 * L(0, 1)) + L(1, 1)) - (L(-1, -1) + (2 * L(0, -1)) + L(1, -1));
                edges[(y * size) + x] = MathF.Sqrt((gx * gx) + (gy * gy));
            }
        }
        return edges;
    }
}
