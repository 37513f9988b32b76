using Glimra.Engine.Media;
using Glimra.Platform;

namespace Glimra.Fakes;

/// <summary>
/// A gallery whose picker waits for the test to answer, whose files are textures the test puts in,
/// and whose permissions and saves are scripted and recorded.
/// </summary>
public sealed class RecordingDeviceGallery : IDeviceGallery
{
    private Action<IReadOnlyList<string>?>? _pendingPick;

    /// <summary>What each path loads as; a path not in here fails to load.</summary>
    public Dictionary<string, Texture> Files { get; } = [];

    public List<(string Path, int MaxSize, bool Readable, bool MipMaps)> Loads { get; } = [];

    public List<(bool Multiple, string Title, string MimeType)> Picks { get; } = [];

    public List<(Texture Image, string Album, string FileName)> Saves { get; } = [];

    public GalleryPermission Requested { get; set; } = GalleryPermission.Granted;

    public GalleryPermission Checked { get; set; } = GalleryPermission.Granted;

    public bool SaveSucceeds { get; set; } = true;

    /// <summary>Where saves are written as PNG files; with none, a save writes nothing and names a file that is not there.</summary>
    public string? SaveFolder { get; set; }

    public bool IsPicking => _pendingPick is not null;

    /// <summary>The files the last multiple pick was told the caller has already.</summary>
    public IReadOnlyList<string> LastChosen { get; private set; } = [];

    /// <summary>The user's answer to the open picker: the files chosen, or null for a cancel.</summary>
    public void Answer(params string[]? paths)
    {
        var pick = _pendingPick ?? throw new InvalidOperationException("No picker is open.");
        _pendingPick = null;
        pick(paths);
    }

    /// <summary>Puts a texture in under a path and returns the path.</summary>
    public string Add(string path, Texture texture)
    {
        Files[path] = texture;
        return path;
    }

    public GalleryPermission GetImageFromGallery(Action<string?> callback, string title, string mimeType)
    {
        Picks.Add((false, title, mimeType));
        _pendingPick = paths => callback(paths?[0]);
        return GalleryPermission.Granted;
    }

    public GalleryPermission GetImagesFromGallery(Action<IReadOnlyList<string>?> callback, string title, string mimeType, int wanted = 0,
        IReadOnlyCollection<string>? chosen = null)
    {
        LastChosen = [.. chosen ?? []];
        Picks.Add((true, title, mimeType));
        _pendingPick = callback;
        return GalleryPermission.Granted;
    }

    public async Task<Texture?> LoadImageAtPath(string path, int maxSize, bool readable, bool mipMaps)
    {
        Loads.Add((path, maxSize, readable, mipMaps));
        // A real load finishes on a later turn of the loop.
        await Task.Yield();
        return Files.GetValueOrDefault(path);
    }

    public GalleryPermission CheckPermission(GalleryPermissionType type) => Checked;

    public GalleryPermission RequestPermission(GalleryPermissionType type) => Requested;

    public string? SaveImageToGallery(Texture image, string album, string fileName)
    {
        Saves.Add((image, album, fileName));
        if (!SaveSucceeds)
            return null;
        var name = $"{fileName} ({Saves.Count}).png";
        if (SaveFolder is null)
            return Path.Combine("/gallery", album, name);
        var folder = Path.Combine(SaveFolder, album);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, Glimra.Engine.Media.ImageCodec.EncodePng(image));
        return path;
    }
}
