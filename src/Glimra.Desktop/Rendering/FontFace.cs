using System.Numerics;
using Raylib_cs;
using SkiaSharp;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// One font source at one pixel size (its em): the images of its glyphs, rasterised by Skia the first
/// time a text draws them and copied into the face's atlas.
/// </summary>
internal sealed class FontFace : IDisposable
{
    // Empty texels around each glyph: filtering at its edge reads no neighbour.
    private const int Padding = 2;

    private readonly Dictionary<uint, Glyph> _glyphs = [];
    private readonly GlyphAtlas _atlas;
    private readonly SKFont _font;
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };
    private readonly ushort[] _one = new ushort[1];
    private readonly float[] _width = new float[1];
    private readonly SKRect[] _bounds = new SKRect[1];

    public FontFace(FontSource source, int pixelSize)
    {
        Source = source;
        PixelSize = pixelSize;
        _font = new SKFont(source.Typeface, pixelSize) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };
        _atlas = new GlyphAtlas((int)MathF.Ceiling(pixelSize * source.Metrics.BoxPerEm) + (2 * Padding));
    }

    public FontSource Source { get; }

    /// <summary>The em in pixels the glyphs are rasterised at.</summary>
    public int PixelSize { get; }

    public Texture2D Atlas => _atlas.Texture;

    /// <summary>Glyphs rasterised so far.</summary>
    public int LoadedCount => _glyphs.Count;

    public long LastUsedFrame { get; set; }

    public Glyph GlyphFor(uint id)
    {
        if (!_glyphs.TryGetValue(id, out var glyph))
            _glyphs[id] = glyph = Rasterise(id);
        return glyph;
    }

    /// <summary>Frees atlas textures outgrown during the frame; call after the frame, when no draw can still refer to them.</summary>
    public void EndFrame() => _atlas.FreeRetired();

    public void Dispose()
    {
        _atlas.Dispose();
        _font.Dispose();
        _paint.Dispose();
    }

    private Glyph Rasterise(uint id)
    {
        _one[0] = (ushort)id;
        _font.GetGlyphWidths(_one, _width, _bounds, _paint);
        var bounds = _bounds[0];
        var left = (int)MathF.Floor(bounds.Left);
        var top = (int)MathF.Floor(bounds.Top);
        var width = (int)MathF.Ceiling(bounds.Right) - left;
        var height = (int)MathF.Ceiling(bounds.Bottom) - top;
        if (width <= 0 || height <= 0 || bounds.IsEmpty)
            return default;

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var builder = new SKTextBlobBuilder();
            var run = builder.AllocatePositionedRun(_font, 1);
            run.Glyphs[0] = (ushort)id;
            run.Positions[0] = new SKPoint(-left, -top);
            using var blob = builder.Build();
            canvas.DrawText(blob, 0, 0, _paint);
        }

        var pixels = bitmap.GetPixelSpan().ToArray();
        var color = Source.IsColor;
        var inked = false;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var alpha = pixels[i + 3];
            inked |= alpha != 0;
            if (!color || alpha == 0)
            {
                // A plain glyph is white with its coverage as alpha, so the text's colour tints it.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                continue;
            }

            for (var c = 0; c < 3; c++)
                pixels[i + c] = (byte)Math.Min(255, pixels[i + c] * 255 / alpha);
        }

        if (!inked)
            return default;
        var source = _atlas.Add(pixels, width, height, Padding);
        return new Glyph(source, new Vector2(left - Padding, top - Padding));
    }
}
