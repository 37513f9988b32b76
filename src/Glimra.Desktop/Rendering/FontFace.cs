using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// One font at one pixel size: the placement of each glyph and the atlas holding their images. A face
/// from a font file rasterises a glyph the first time a text needs it (with every other glyph that text
/// lacks), so a size drawn for one word holds that word's letters, not every script the font covers.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    // Empty texels around each glyph, as in Raylib's atlases: filtering at its edge reads no neighbour.
    private const int Padding = 4;

    private readonly FontFile? _file;
    private readonly Glyph[] _glyphs;
    private readonly bool[] _loaded;
    private readonly GlyphAtlas _atlas;

    private FontFace(FontFile? file, GlyphIndex index, int pixelSize, float spacing, GlyphAtlas atlas)
    {
        _file = file;
        Index = index;
        PixelSize = pixelSize;
        Spacing = spacing;
        _atlas = atlas;
        _glyphs = new Glyph[index.Codepoints.Count];
        _loaded = new bool[index.Codepoints.Count];
    }

    /// <summary>Height in pixels of the ascent-to-descent box the glyphs are rasterised for.</summary>
    public int PixelSize { get; }

    /// <summary>Extra advance between glyphs, in atlas pixels.</summary>
    public float Spacing { get; }

    /// <summary>Codepoint to glyph slot.</summary>
    public GlyphIndex Index { get; }

    public Texture2D Atlas => _atlas.Texture;

    /// <summary>Glyphs rasterised so far.</summary>
    public int LoadedCount => _loaded.Count(loaded => loaded);

    public long LastUsedFrame { get; set; }

    /// <summary>A face of the file at the size; it rasterises nothing until a text asks.</summary>
    public static FontFace OnDemand(FontFile file, GlyphIndex index, int pixelSize) =>
        new(file, index, pixelSize, 0, GlyphAtlas.Growable(pixelSize + (2 * Padding)));

    /// <summary>Raylib's own bitmap font, the last resort; it belongs to the window and is never unloaded here.</summary>
    public static FontFace BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        var codepoints = new int[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
            codepoints[i] = font.Glyphs[i].Value;
        // The built-in font is drawn with a one-pixel gap per ten pixels of height.
        var face = new FontFace(null, new GlyphIndex(codepoints), font.BaseSize, font.BaseSize / 10f, GlyphAtlas.Fixed(font.Texture));
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var rec = font.Recs[i];
            var padding = font.GlyphPadding;
            face.Set(i, new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2 * padding), rec.Height + (2 * padding)), font.Glyphs[i], padding, rec.Width);
        }

        return face;
    }

    /// <summary>The glyph in the slot; when it is not rasterised yet, it is, with every other glyph the text lacks.</summary>
    public Glyph GlyphFor(int slot, ReadOnlySpan<char> text)
    {
        if (!_loaded[slot])
            Rasterise(text);
        return _glyphs[slot];
    }

    /// <summary>Frees atlas textures outgrown during the frame; call after the frame, when no draw can still refer to them.</summary>
    public void EndFrame() => _atlas.FreeRetired();

    public void Dispose() => _atlas.Dispose();

    private void Rasterise(ReadOnlySpan<char> text)
    {
        var slots = new List<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune))
                continue;
            var slot = Index[rune.Value];
            if (_loaded[slot])
                continue;
            _loaded[slot] = true;
            slots.Add(slot);
        }

        // Without a file there is nothing to rasterise: such a face had every glyph from the start.
        if (_file is null || slots.Count == 0)
            return;
        var codepoints = new int[slots.Count];
        for (var i = 0; i < slots.Count; i++)
            codepoints[i] = Index.Codepoints[slots[i]];
        var infos = _file.Rasterise(codepoints, PixelSize);
        if (infos is null)
            return;
        for (var i = 0; i < slots.Count; i++)
        {
            var info = infos[i];
            var image = info.Image;
            // Whitespace is never drawn, so its blank image is not kept.
            var inked = image.Width > 0 && image.Height > 0 && image.Format == PixelFormat.UncompressedGrayscale && !Rune.IsWhiteSpace(new Rune(info.Value));
            Set(slots[i], inked ? _atlas.Add(image, Padding) : default, info, Padding, image.Width);
        }

        Raylib.UnloadFontData(infos, slots.Count);
    }

    private void Set(int slot, Rectangle source, GlyphInfo info, int padding, float inkWidth)
    {
        _glyphs[slot] = new Glyph(
            source,
            new Vector2(info.OffsetX - padding, info.OffsetY - padding),
            info.AdvanceX != 0 ? info.AdvanceX : inkWidth);
        _loaded[slot] = true;
    }
}
