using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Platform;

namespace Glimra.Picture;

/// <summary>
/// Picks photos from the device gallery into textures (longer side at most 512 pixels, readable,
/// with mipmaps) and saves pictures into the album "Glimra". Every loaded texture is kept for the
/// run, so the sheets can offer it again.
/// </summary>
public sealed class GalleryService(IDeviceGallery gallery) : IGalleryService
{
    public const string kAlbum = "Glimra";
    public const string kFileName = "glimrapic";

    /// <summary>Most photos one multiple pick takes.</summary>
    public const int kImageLimit = 10;

    private const int kMaxSize = 512;
    private const string kMimeType = "image/*";

    private readonly IDeviceGallery _gallery = gallery ?? throw new ArgumentNullException(nameof(gallery));
    private readonly List<Texture> _singleLoadedTextures = [];
    private readonly List<Texture> _multiLoadedTextures = [];

    public IReadOnlyList<Texture> SingleLoadedTextures => _singleLoadedTextures;

    public IReadOnlyList<Texture> MultiLoadedTextures => _multiLoadedTextures;

    public void SelectImage(Action<Texture> selectionCallback)
    {
        ArgumentNullException.ThrowIfNull(selectionCallback);
        var permission = _gallery.GetImageFromGallery(
            path =>
            {
                if (path is not null)
                    LoadSingle(path, selectionCallback).Forget(nameof(SelectImage));
            },
            "",
            kMimeType);
        Log.Info($"Permission result: {permission}");
    }

    public void SelectImages(Action<IReadOnlyList<Texture>> selectionCallback, string title = "", int wanted = 0)
    {
        ArgumentNullException.ThrowIfNull(selectionCallback);
        ArgumentNullException.ThrowIfNull(title);
        var permission = _gallery.GetImagesFromGallery(
            paths =>
            {
                if (paths is not null)
                    LoadMultiple(paths, selectionCallback).Forget(nameof(SelectImages));
            },
            title,
            kMimeType,
            Math.Clamp(wanted, 0, kImageLimit));
        Log.Info($"Permission result: {permission}");
    }

    public bool SaveImage(Texture image) => SaveImageFile(image) is not null;

    public string? SaveImageFile(Texture image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (_gallery.RequestPermission(GalleryPermissionType.Write) != GalleryPermission.Granted
            || _gallery.CheckPermission(GalleryPermissionType.Write) != GalleryPermission.Granted)
            return null;
        return _gallery.SaveImageToGallery(image, kAlbum, kFileName);
    }

    public void ClearMultiplyLoadedImages() => _multiLoadedTextures.Clear();

    private async Task LoadSingle(string path, Action<Texture> selectionCallback)
    {
        var texture = await Load(path);
        if (texture is null)
            return;
        _singleLoadedTextures.Add(texture);
        selectionCallback(texture);
    }

    private async Task LoadMultiple(IReadOnlyList<string> paths, Action<IReadOnlyList<Texture>> selectionCallback)
    {
        var loadedTextures = new List<Texture>();
        foreach (var path in paths)
        {
            if (loadedTextures.Count >= kImageLimit)
                break;
            var texture = await Load(path);
            if (texture is null)
                break;
            _multiLoadedTextures.Add(texture);
            loadedTextures.Add(texture);
        }

        selectionCallback(loadedTextures);
    }

    private async Task<Texture?> Load(string path)
    {
        var texture = await _gallery.LoadImageAtPath(path, kMaxSize, readable: true, mipMaps: true);
        if (texture is null)
            Log.Warning($"Couldn't load texture from {path}");
        return texture;
    }
}
