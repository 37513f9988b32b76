using Glimra.Engine.Logging;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// The text fonts at every size the UI asks for: the main face, its fallbacks and their shaper. Each
/// face gets its own atlas per pixel size on first use, so glyphs are drawn close to 1:1 and stay crisp;
/// a face rasterises only the glyphs drawn with it, and sizes unused for a while are unloaded again.
/// Without a loadable font file, Raylib's built-in font draws the text instead.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const int ExactSizesUpTo = 48;
    private const int CoarseStep = 8;
    private const int LargestSize = 256;
    private const long EvictAfterFrames = 600;

    private readonly Dictionary<(FontSource Source, int Size), FontFace> _faces = [];
    private readonly List<(FontSource, int)> _evicted = new(capacity: 16); // sized up front: the eviction pass runs inside frames
    private long _frame;

    private FontLibrary(TextShaper? shaper, FontMetrics metrics)
    {
        Shaper = shaper;
        Metrics = metrics;
    }

    /// <summary>Null when the built-in font stands in.</summary>
    public TextShaper? Shaper { get; }

    /// <summary>The main face's metrics, which every line is sized by.</summary>
    public FontMetrics Metrics { get; }

    /// <summary>The file in use, or null for the built-in font.</summary>
    public string? FontPath => Shaper?.Fonts.Main.Path;

    /// <summary>The faces rasterised so far, by source and pixel size.</summary>
    public IReadOnlyDictionary<(FontSource Source, int Size), FontFace> Faces => _faces;

    /// <summary>Opens a font file with its fallbacks from fontconfig, or raylib's built-in font when there is none or it cannot be loaded.</summary>
    public static FontLibrary Open(string? path, Func<int, bool, (string Path, int Index)?>? findFallback = null)
    {
        if (path is not null)
        {
            if (FontSource.Open(path) is { } main)
            {
                Log.Info($"Text font: {path}");
                return new FontLibrary(new TextShaper(new FontCollection(main, findFallback ?? FontLocator.FindFor)), main.Metrics);
            }

            Log.Warning($"The font file \"{path}\" could not be loaded; text uses the built-in font, which lacks most accented letters.");
        }
        else
        {
            Log.Warning("No font file found; text uses the built-in font, which lacks most accented letters.");
        }

        return new FontLibrary(null, FontMetrics.Unit);
    }

    /// <summary>The face to draw a source's glyphs at an em of <paramref name="emPixels"/>; scale them by <c>emPixels / PixelSize</c>.</summary>
    public FontFace FaceFor(FontSource source, float emPixels)
    {
        var size = Bucket(emPixels);
        if (!_faces.TryGetValue((source, size), out var face))
            _faces[(source, size)] = face = new FontFace(source, size);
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
        foreach (var (key, face) in _faces)
        {
            if (_frame - face.LastUsedFrame >= EvictAfterFrames)
                _evicted.Add(key);
        }

        foreach (var key in _evicted)
        {
            _faces.Remove(key, out var face);
            face!.Dispose();
        }

        _evicted.Clear();
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values)
            face.Dispose();
        _faces.Clear();
        Shaper?.Fonts.Dispose();
        Shaper?.Dispose();
    }

    private static int Bucket(float emPixels)
    {
        var size = (int)MathF.Ceiling(emPixels);
        if (size > ExactSizesUpTo)
            size = (size + CoarseStep - 1) / CoarseStep * CoarseStep;
        return Math.Clamp(size, 4, LargestSize);
    }
}
