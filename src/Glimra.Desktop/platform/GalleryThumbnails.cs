using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;

namespace Glimra.Desktop.Platform;

/// <summary>
/// Small pictures of the chooser's files, decoded one at a time on the thread pool so the frame never
/// waits for them, and kept for the run: opening the chooser again shows them at once. A file that
/// changed since is decoded again; one that cannot be read is remembered as such.
/// </summary>
public sealed class GalleryThumbnails(MainLoop loop) : IDisposable
{
    /// <summary>Longest side of a thumbnail in pixels: a grid tile at the largest window.</summary>
    public const int kSize = 160;

    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim _oneAtATime = new(1, 1);

    /// <summary>The thumbnail, or null when the file cannot be read as a picture.</summary>
    public async Task<Texture?> Get(string path)
    {
        var written = LastWrite(path);
        if (_cache.TryGetValue(path, out var known) && known.Written == written)
            return known.Thumbnail;
        await _oneAtATime.WaitAsync().ConfigureAwait(true);
        Texture? thumbnail;
        try
        {
            thumbnail = await loop.TrackExternal(Task.Run(() => Decode(path))).ConfigureAwait(true);
        }
        finally
        {
            _oneAtATime.Release();
        }

        if (_cache.TryGetValue(path, out var replaced))
            replaced.Thumbnail?.Dispose();
        _cache[path] = new Entry(written, thumbnail);
        return thumbnail;
    }

    public void Dispose()
    {
        foreach (var entry in _cache.Values)
            entry.Thumbnail?.Dispose();
        _cache.Clear();
        _oneAtATime.Dispose();
    }

    private static DateTime LastWrite(string path)
    {
        try
        {
            return File.GetLastWriteTimeUtc(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    private static Texture? Decode(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > DesktopGallery.kMaxFileBytes)
                return null;
            var decoded = ImageCodec.Decode(File.ReadAllBytes(path), new TextureOptions { MaxLongestSide = kSize, Readable = false }, path);
            return decoded.Texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Path.GetFileName(path)} could not be read for its thumbnail: {e.Message}");
            return null;
        }
    }

    private sealed record Entry(DateTime Written, Texture? Thumbnail);
}
