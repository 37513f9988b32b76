using Glimra.Engine.Logging;
using Raylib_cs;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// The text font at every size the UI asks for. Each pixel size is rasterised once, on first use, so
/// glyphs are drawn close to 1:1 and stay crisp; sizes unused for a while are unloaded again.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const int ExactSizesUpTo = 48;
    private const int CoarseStep = 8;
    private const int LargestSize = 256;
    private const long EvictAfterFrames = 600;

    private readonly Dictionary<int, FontFace> _faces = [];
    private readonly List<int> _evicted = new(capacity: 16); // sized up front: the eviction pass runs inside frames
    private readonly string? _path;
    private readonly FontFace? _builtIn;
    private long _frame;

    private FontLibrary(string? path, FontMetrics metrics, GlyphIndex index, FontFace? builtIn)
    {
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
            var library = new FontLibrary(path, FontMetrics.Read(path), new GlyphIndex(GlyphRanges.Codepoints), null);
            if (library.TryLoad(24) is not null)
            {
                Log.Info($"Text font: {path}");
                return library;
            }

            library.Dispose();
            Log.Warning($"The font file \"{path}\" could not be loaded; text uses the built-in font, which lacks most accented letters.");
        }
        else
        {
            Log.Warning("No font file found; text uses the built-in font, which lacks most accented letters.");
        }

        var builtIn = FontFace.BuiltIn();
        return new FontLibrary(null, FontMetrics.Unit, new GlyphIndex(builtIn.Codepoints), builtIn);
    }

    /// <summary>The face to draw a box of the given pixel height with; scale its glyphs by <c>height / PixelSize</c>.</summary>
    public FontFace FaceFor(float boxPixels)
    {
        if (_builtIn is not null)
            return _builtIn;
        var size = Bucket(boxPixels);
        if (!_faces.TryGetValue(size, out var face))
            face = TryLoad(size) ?? _faces.Values.First();
        face.LastUsedFrame = _frame;
        return face;
    }

    /// <summary>Called once a frame: unloads sizes not drawn for a while (a window being resized passes through many).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0 || _faces.Count <= 1)
            return;
        foreach (var (size, face) in _faces)
        {
            if (_frame - face.LastUsedFrame >= EvictAfterFrames)
                _evicted.Add(size);
        }

        foreach (var size in _evicted)
        {
            if (_faces.Count <= 1)
                break;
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

    private FontFace? TryLoad(int size)
    {
        // Glyphs that overhang their box are reported by raylib at warning level; they draw fine.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var face = FontFace.Load(_path!, size, GlyphRanges.Codepoints);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (face is null)
            return null;
        face.LastUsedFrame = _frame;
        _faces[size] = face;
        return face;
    }
}
