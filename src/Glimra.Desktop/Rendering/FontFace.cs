using System.Numerics;
using Raylib_cs;

namespace Glimra.Desktop.Rendering;

/// <summary>One font rasterised at one pixel size: its atlas texture and the placement of each glyph.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly Font _font;
    private readonly bool _owned;

    private FontFace(Font font, bool owned, float spacing)
    {
        _font = font;
        _owned = owned;
        PixelSize = font.BaseSize;
        Spacing = spacing;
        Glyphs = new Glyph[font.GlyphCount];
        Codepoints = new int[font.GlyphCount];
        var padding = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            // Each glyph's own image was only the input of the atlas and is not read again.
            if (owned)
            {
                Raylib.UnloadImage(info.Image);
                font.Glyphs[i].Image = default;
            }

            var rec = font.Recs[i];
            Codepoints[i] = info.Value;
            Glyphs[i] = new Glyph(
                new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2 * padding), rec.Height + (2 * padding)),
                new Vector2(info.OffsetX - padding, info.OffsetY - padding),
                info.AdvanceX != 0 ? info.AdvanceX : rec.Width);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Height in pixels of the ascent-to-descent box the glyphs were rasterised for.</summary>
    public int PixelSize { get; }

    /// <summary>Extra advance between glyphs, in atlas pixels.</summary>
    public float Spacing { get; }

    public Glyph[] Glyphs { get; }

    public int[] Codepoints { get; }

    public Texture2D Atlas => _font.Texture;

    public long LastUsedFrame { get; set; }

    /// <summary>Rasterises a font file at a size; null when the file cannot be loaded.</summary>
    public static FontFace? Load(string path, int pixelSize, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            return null;
        return new FontFace(font, owned: true, spacing: 0);
    }

    /// <summary>Raylib's own bitmap font, the last resort; it belongs to the window and is never unloaded here.</summary>
    public static FontFace BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        // The built-in font is drawn with a one-pixel gap per ten pixels of height.
        return new FontFace(font, owned: false, spacing: font.BaseSize / 10f);
    }

    public void Dispose()
    {
        if (_owned)
            Raylib.UnloadFont(_font);
    }
}
