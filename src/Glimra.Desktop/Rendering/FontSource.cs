using HarfBuzzSharp;
using SkiaSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// One face of a font file: HarfBuzz shapes with it in em units, Skia rasterises its glyphs (colour
/// ones too). <see cref="Scale"/> sizes a fallback face so its line box matches the main face's.
/// </summary>
internal sealed class FontSource : IDisposable
{
    // A file beyond this is not read at all; the largest system collections stay below it.
    private const long MaxBytes = 64L << 20;

    private readonly Blob _blob;
    private readonly Face _face;
    private readonly Font _font;
    private readonly float _unitsPerEm;

    private FontSource(string path, int index, Blob blob, Face face, SKTypeface typeface)
    {
        Path = path;
        Index = index;
        _blob = blob;
        _face = face;
        _font = new Font(face);
        _unitsPerEm = face.UnitsPerEm;
        _font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        Typeface = typeface;
        _font.TryGetHorizontalFontExtents(out var extents);
        Metrics = extents.Ascender - extents.Descender > 0
            ? new FontMetrics(extents.Ascender / _unitsPerEm, extents.Descender / _unitsPerEm, Math.Max(0, extents.LineGap) / _unitsPerEm)
            : FontMetrics.Unit;
        IsColor = face.Tables.Any(tag => tag == Tag.Parse("CBDT") || tag == Tag.Parse("COLR") || tag == Tag.Parse("sbix"));
    }

    public string Path { get; }

    public int Index { get; }

    public FontMetrics Metrics { get; }

    /// <summary>Whether its glyphs carry their own colours (an emoji face): they are drawn untinted.</summary>
    public bool IsColor { get; }

    /// <summary>Em size of this face relative to the text's font size.</summary>
    public float Scale { get; private set; } = 1;

    public SKTypeface Typeface { get; }

    /// <summary>Opens the face; null when the file cannot be read or holds no usable face.</summary>
    public static FontSource? Open(string path, int index = 0)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxBytes)
                return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var blob = Blob.FromFile(path);
        var face = new Face(blob, index);
        if (blob.Length == 0 || face.UnitsPerEm <= 0 || face.GlyphCount == 0 || SKTypeface.FromFile(path, index) is not { } typeface)
        {
            face.Dispose();
            blob.Dispose();
            return null;
        }

        return new FontSource(path, index, blob, face, typeface);
    }

    /// <summary>Sizes this face so that its ascent-to-descent box is the main face's.</summary>
    public void MatchBox(FontMetrics main) => Scale = Math.Clamp(main.BoxPerEm / Metrics.BoxPerEm, 0.5f, 1.5f);

    public bool Has(int codepoint) => _font.TryGetGlyph(codepoint, out var glyph) && glyph != 0;

    /// <summary>Shapes part of a run; the buffer's glyphs then have em-unit positions once multiplied by <see cref="EmPerUnit"/>.</summary>
    public void Shape(Buffer buffer) => _font.Shape(buffer);

    /// <summary>Em (of the text's font size) per font unit of a shaped position.</summary>
    public float EmPerUnit => Scale / _unitsPerEm;

    public void Dispose()
    {
        Typeface.Dispose();
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
