/*
 * Paints a night sky in three stages: tables per column, one shading pass, then stars laid on top.
 * Sky gives the gradient and ribbons, Scene puts ridge, snowfield and pines over it, and below a
 * lake's horizon the shading pass calls Scene at a mirrored point. The tables are filled before
 * shading and only read afterwards. Positions are fractions of the canvas width on both axes, with
 * v growing downwards. Ribbons, pines and stars draw from one Random in that order, so an added or
 * moved draw changes what follows it.
 */
using System.Runtime.CompilerServices;
using Glimra.Services.Imaging;

namespace Glimra.Services.Pictures.Painters;

/// <summary>
/// Northern lights over a winter night: ribbons of light with a bright lower hem and rays that fade
/// upwards, stars, snow-lit mountains and a line of pines on a snowfield. The ribbons take their
/// colours from the palette; variant 1 spreads a still lake that mirrors the sky. Everything that
/// depends on the column alone (hems, ridges, trees) is computed once per column.
/// </summary>
internal sealed class AuroraPainter : IPicturePainter
{
    private const int kRibbons = 2;
    private static readonly Rgb _skyTop = Rgb.Hex("#02030D");
    private static readonly Rgb _skyLow = Rgb.Hex("#0E2240");
    private static readonly Rgb _rock = Rgb.Hex("#0A1222");
    private static readonly Rgb _pine = Rgb.Hex("#02040A");

    public string Style => "Aurora";

    public void Paint(PixelCanvas canvas, PictureRecipe recipe)
    {
        var palette = recipe.Palette;
        var noise = new SimplexNoise(recipe.Seed);
        var random = new Random(recipe.Seed);
        var lake = recipe.Variant == 1;
        var width = canvas.Width;
        var pixel = 1f / width;
        var horizon = lake ? 0.66f : 0.8f;
        // The palette must hold at least three colours; with fewer than five, the last one serves
        // as the upper colour.
        var low = palette[2];
        var high = palette[Math.Min(4, palette.Count - 1)];

        var ribbons = new (float Base, float Height, float Strength, float Phase)[kRibbons];
        for (var i = 0; i < kRibbons; i++)
            ribbons[i] = (0.36f + (i * 0.13f) - (lake ? 0.06f : 0), 0.13f + (random.NextSingle() * 0.06f), 1f - (i * 0.3f), random.NextSingle() * 50);

        var hems = new float[kRibbons, width];
        var envelopes = new float[kRibbons, width];
        var ridge = new float[width];
        // Each iteration writes only its own column and the noise is only read, so the loop needs
        // no locks.
        Parallel.For(0, width, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x) =>
        {
            var u = (x + 0.5f) / width;
            for (var i = 0; i < kRibbons; i++)
            {
                var (baseline, _, _, phase) = ribbons[i];
                // An S-curve across the sky with smaller folds on it.
                hems[i, x] = baseline + (0.09f * MathF.Sin((u * 3.4f) + phase)) + (0.05f * noise.Fbm((u * 2.6f) + phase, phase, 3));
                // The smoothstep blanks stretches of the ribbon, and the finer noise varies what
                // remains. The phase makes the ribbons read different places of the same noise
                // field.
                envelopes[i, x] = Shaping.Smoothstep(-0.35f, 0.35f, noise.Fbm((u * 1.7f) + (phase * 2), 3.3f, 3)) * (0.6f + (0.4f * noise.Sample(u * 9, phase)));
            }
            // A smaller v is higher up, so each term lifts the ridge; the last raises the right
            // side by up to 0.04.
            ridge[x] = horizon - 0.05f - (0.17f * noise.Ridged((u * 2.1f) + 4, 1.5f, 5)) - (0.04f * Shaping.Smoothstep(0.3f, 0.9f, u));
        });

        // Pines in groves along the horizon, each a stack of branch tiers; per column the few that reach it.
        var pines = new List<(float X, float Top, float Width)>();
        // The range overshoots both borders so that trees can be cut by the picture's edge. Steps
        // run from 0.006 to 0.028, and the slow noise below leaves clearings between groves.
        for (var x = -0.03f; x < 1.03f; x += 0.006f + (random.NextSingle() * 0.022f))
        {
            if (noise.Sample(x * 2.5f, 17) < -0.15f)
                continue;
            var tall = 0.035f + (0.075f * random.NextSingle());
            pines.Add((x, horizon - tall, tall * (0.22f + (random.NextSingle() * 0.06f))));
        }
        var reaching = new List<int>[width];
        for (var x = 0; x < width; x++)
        {
            var u = (x + 0.5f) / width;
            reaching[x] = [];
            for (var i = 0; i < pines.Count; i++)
            {
                if (MathF.Abs(u - pines[i].X) <= pines[i].Width + pixel)
                    reaching[x].Add(i);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Pine(int column, float u, float v)
        {
            var cover = 0f;
            foreach (var i in reaching[column])
            {
                var (x, top, halfWidth) = pines[i];
                var depth = v - top;
                if (depth < 0 || v > horizon + 0.006f)
                    continue;
                var height = horizon - top;
                // The height is split into six tiers, and tier runs from 0 to 1 down each. Halfway
                // down the tree it drops back to 0, so the reach jumps from about 0.5 to 0.275 of
                // halfWidth, which gives the notched outline.
                var tier = Shaping.Fract(depth / (height / 6));
                var reach = halfWidth * (depth / height) * (0.55f + (0.45f * tier)) + (pixel * 0.5f);
                cover = MathF.Max(cover, 1 - Shaping.Smoothstep(reach - pixel, reach + pixel, MathF.Abs(u - x)));
            }
            return cover;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgb Sky(int column, float u, float v)
        {
            var sky = Rgb.Lerp(_skyTop, _skyLow, Shaping.Smoothstep(0, horizon, v));
            var light = Rgb.Black;
            for (var i = 0; i < kRibbons; i++)
            {
                var (_, height, strength, phase) = ribbons[i];
                var envelope = envelopes[i, column];
                if (envelope <= 0.01f)
                    continue;
                var above = hems[i, column] - v;
                // Above the hem the light fades over the ribbon's height; below it, it falls to
                // 37% within 0.008, which makes the lower edge sharp.
                var fall = above >= 0 ? MathF.Exp(-above / height) : MathF.Exp(above / 0.008f);
                if (fall < 0.003f)
                    continue;
                // The noise runs 55 times across but only 0.9 times down, so its blobs stretch
                // into upright rays.
                var rays = Shaping.Smoothstep(-0.5f, 0.9f, noise.Sample((u * 55) + phase, v * 0.9f));
                var hemGlow = MathF.Exp(-MathF.Abs(above) / 0.018f) * 0.8f;
                var color = Rgb.Lerp(low, high, Shaping.Smoothstep(0.02f, height * 1.4f, MathF.Max(above, 0)));
                light += color * (((fall * (0.35f + (0.65f * rays))) + hemGlow) * envelope * strength);
            }
            return sky + (light * 0.9f);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgb Scene(int column, float u, float v)
        {
            // Layers go from back to front: sky, mountains, snowfield, pines. Reordering them
            // would let far things cover near ones.
            var color = Sky(column, u, v);
            var top = ridge[column];
            var mountain = Shaping.Smoothstep(top - pixel, top + pixel, v);
            if (mountain > 0)
            {
                // Snow on the upper slopes catches the aurora's light.
                var below = v - top;
                // The edges are given in reverse, so snow is full at the ridge line, half at 0.045
                // below it and gone at 0.09.
                var snow = Shaping.Smoothstep(0.09f, 0.0f, below) * (0.5f + (0.5f * noise.Fbm(u * 18, v * 18, 3)));
                var face = Rgb.Lerp(_rock, Rgb.Lerp(_skyLow, low, 0.25f) * 1.4f, Shaping.Saturate(snow));
                color = Rgb.Lerp(color, face, mountain);
            }
            if (!lake)
            {
                var snowfield = Shaping.Smoothstep(horizon - pixel, horizon + pixel, v);
                if (snowfield > 0)
                {
                    var drift = 0.8f + (0.2f * noise.Fbm(u * 5, v * 30, 3));
                    var field = Rgb.Lerp(Rgb.Lerp(_skyLow, low, 0.12f) * 1.5f, _skyLow * 0.55f, Shaping.Smoothstep(horizon, 1, v)) * drift;
                    color = Rgb.Lerp(color, field, snowfield);
                }
            }
            return Rgb.Lerp(color, _pine, Pine(column, u, v));
        }

        canvas.Shade([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            // The column must belong to the same u, since hems, ridge and pines are looked up by
            // it; the Min guards against rounding up to width.
            var column = Math.Min((int)(u * width), width - 1);
            if (!lake || v < horizon + 0.006f)
                return Scene(column, u, v);
            var below = v - horizon;
            // The tight vertical scale makes thin horizontal bands, and the shift grows with the
            // distance from the horizon.
            var ripple = noise.Sample(u * 3, below * 120) * 0.004f * (0.3f + (below * 5));
            var mirrored = Math.Clamp((int)((u + ripple) * width), 0, width - 1);
            // With the horizon at 0.66, v = 0.76 shows the scene at 0.56, dimmed to 0.55.
            return Scene(mirrored, u + ripple, horizon - below) * (0.6f - (below * 0.5f));
        });

        // The count follows the canvas area: 820 stars at unit 1, 220 at unit 0.5. All three draws
        // come before the ridge test, so a skipped star does not shift the later ones, and a
        // smaller canvas uses the start of the same sequence.
        var count = (int)(800 * canvas.Unit * canvas.Unit) + 20;
        for (var i = 0; i < count; i++)
        {
            // Cubing makes most stars faint: a draw of 0.5 gives 0.125.
            var brightness = MathF.Pow(random.NextSingle(), 3);
            var x = random.NextSingle();
            var y = random.NextSingle() * horizon;
            var column = Math.Min((int)(x * width), width - 1);
            if (y > ridge[column] - 0.006f)
                continue;
            var size = (0.5f + brightness) * canvas.Unit;
            canvas.Glow(x * width, y * width, size, Rgb.Hex("#F4F7FF"), 0.1f + (brightness * 0.8f));
            if (lake)
                canvas.Glow(x * width, ((2 * horizon) - y) * width, size, Rgb.Hex("#F4F7FF"), (0.1f + (brightness * 0.8f)) * 0.3f);
        }
    }
}
