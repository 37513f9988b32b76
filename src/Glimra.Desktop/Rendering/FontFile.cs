using Raylib_cs;

namespace Glimra.Desktop.Rendering;

/// <summary>A TrueType or OpenType file held in memory, rasterised a few codepoints at a time.</summary>
internal sealed unsafe class FontFile
{
    // Large enough for the biggest system font collections; a file beyond it is not read at all.
    private const long MaxBytes = 64L << 20;

    private readonly byte[] _data;

    private FontFile(byte[] data) => _data = data;

    /// <summary>Reads the file; null when it cannot be read or rasterised.</summary>
    public static FontFile? Open(string path)
    {
        byte[] data;
        try
        {
            if (new FileInfo(path).Length > MaxBytes)
                return null;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        // The rasteriser trusts the table directory; one that runs past the end is refused before it reads it.
        if (FontMetrics.Parse(data) is null)
            return null;
        var file = new FontFile(data);
        var probe = file.Rasterise(['?'], 16);
        if (probe is null)
            return null;
        Raylib.UnloadFontData(probe, 1);
        return file;
    }

    /// <summary>
    /// Rasterises the codepoints at a pixel size (the height of the ascent-to-descent box), one grey image
    /// and its placement each, in order; null when the file cannot be read. Free with <c>UnloadFontData</c>.
    /// </summary>
    public GlyphInfo* Rasterise(ReadOnlySpan<int> codepoints, int pixelSize)
    {
        // Glyphs that overhang their box are reported by raylib at warning level; they draw fine.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* data = _data)
            fixed (int* wanted = codepoints)
                return Raylib.LoadFontData(data, _data.Length, pixelSize, wanted, codepoints.Length, FontType.Default);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }
}
