using Glimra.Engine.Logging;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// The text font at every size the UI asks for. Each pixel size gets its own face on first use, so
/// glyphs are drawn close to 1:1 and stay crisp; a face rasterises only the glyphs drawn or measured
/// with it, and sizes unused for a while are unloaded again.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const int ExactSizesUpTo = 48;
    private const int CoarseStep = 8;
    private const int LargestSize = 256;
    private const long EvictAfterFrames = 600;

    private readonly Dictionary<int, FontFace> _faces = [];
    private readonly List<int> _evicted = new(capacity: 16); // sized up front: the eviction pass runs inside frames
    private readonly FontFile? _file;
    private readonly string? _path;
    private readonly FontFace? _builtIn;
    private long _frame;

    private FontLibrary(FontFile? file, string? path, FontMetrics metrics, GlyphIndex index, FontFace? builtIn)
    {
        _file = file;
        _path = path;
        Metrics = metrics;
        Index = index;
        _builtIn = builtIn;
    }

    public FontMetrics Metrics { get; }

    public GlyphIndex Index { get; }

    /// <summary>The file in use, or null for the built-in font.</summary>
    public string? FontPath => _path;

    /// <summary>Opens a TrueType file, or raylib's built-in font when there is none or it cannot be loaded; needs the window.</summary>
    public static FontLibrary Open(string? path)
    {
        if (path is not null)
        {
            if (FontFile.Open(path) is { } file)
            {
                Log.Info($"Text font: {path}");
                return new FontLibrary(file, path, FontMetrics.Read(path), new GlyphIndex(GlyphRanges.Codepoints), null);
            }

            Log.Warning($"The font file \"{path}\" could not be loaded; text uses the built-in font, which lacks most accented letters.");
        }
        else
        {
            Log.Warning("No font file found; text uses the built-in font, which lacks most accented letters.");
        }

        var builtIn = FontFace.BuiltIn();
        return new FontLibrary(null, null, FontMetrics.Unit, builtIn.Index, builtIn);
    }

    /// <summary>The face to draw a box of the given pixel height with; scale its glyphs by <c>height / PixelSize</c>.</summary>
    public FontFace FaceFor(float boxPixels)
    {
        if (_builtIn is not null)
            return _builtIn;
        var size = Bucket(boxPixels);
        if (!_faces.TryGetValue(size, out var face))
            _faces[size] = face = FontFace.OnDemand(_file!, Index, size);
        face.LastUsedFrame = _frame;
        return face;
    }

    /// <summary>Called once a frame, after it is drawn: frees outgrown atlases and unloads sizes not drawn for a while (a window being resized passes through many).</summary>
    public void EndFrame()
    {
        foreach (var face in _faces.Values)
            face.EndFrame();
        _frame++;
        if (_frame % EvictAfterFrames != 0)
            return;
        foreach (var (size, face) in _faces)
        {
            if (_frame - face.LastUsedFrame >= EvictAfterFrames)
                _evicted.Add(size);
        }

        foreach (var size in _evicted)
        {
            _faces.Remove(size, out var face);
            face!.Dispose();
        }

        _evicted.Clear();
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values)
            face.Dispose();
        _faces.Clear();
    }

    private static int Bucket(float boxPixels)
    {
        var size = (int)MathF.Ceiling(boxPixels);
        if (size > ExactSizesUpTo)
            size = (size + CoarseStep - 1) / CoarseStep * CoarseStep;
        return Math.Clamp(size, 6, LargestSize);
    }
}
