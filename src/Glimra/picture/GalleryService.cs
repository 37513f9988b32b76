using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Navigation;
using Glimra.Platform;
using Glimra.UI;

namespace Glimra.Picture;

/// <summary>
/// Picks photos from the device gallery into textures (longer side at most 512 pixels, readable,
/// with mipmaps) and saves pictures into the album "Glimra". Every loaded texture is kept for the
/// run, so the sheets can offer it again. Picked files that cannot be read are named in one short
/// alert, and the others are still taken.
/// </summary>
public sealed class GalleryService(
    IDeviceGallery gallery,
    [Inject(Id = NavigatorIds.RootAlertsNavigator, Optional = true)] QueueNavigator? alerts = null,
    [Inject(Optional = true)] MainLoop? loop = null) : IGalleryService
{
    public const string kAlbum = "Glimra";
    public const string kFileName = "glimrapic";

    /// <summary>Most photos one multiple pick takes.</summary>
    public const int kImageLimit = 10;

    private const int kMaxSize = 512;
    private const string kMimeType = "image/*";

    private readonly IDeviceGallery _gallery = gallery ?? throw new ArgumentNullException(nameof(gallery));
    private readonly QueueNavigator? _alerts = alerts;
    private readonly MainLoop? _loop = loop;
    private readonly List<Texture> _singleLoadedTextures = [];
    private readonly List<Texture> _multiLoadedTextures = [];

    // The file each multiply picked photo came from, so a later pick does not take it twice.
    private readonly Dictionary<Texture, string> _multiLoadedFiles = new(ReferenceEqualityComparer.Instance);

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

    public void SelectImages(Action<IReadOnlyList<Texture>> selectionCallback, string title = "", int wanted = 0, IReadOnlyCollection<Texture>? chosen = null)
    {
        ArgumentNullException.ThrowIfNull(selectionCallback);
        ArgumentNullException.ThrowIfNull(title);
        var chosenFiles = (chosen ?? []).Select(t => _multiLoadedFiles.GetValueOrDefault(t)).OfType<string>().ToHashSet(StringComparer.Ordinal);
        var permission = _gallery.GetImagesFromGallery(
            paths =>
            {
                if (paths is not null)
                    LoadMultiple(paths, chosenFiles, selectionCallback).Forget(nameof(SelectImages));
            },
            title,
            kMimeType,
            Math.Clamp(wanted, 0, kImageLimit),
            chosenFiles);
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

    public void ClearMultiplyLoadedImages()
    {
        _multiLoadedTextures.Clear();
        _multiLoadedFiles.Clear();
    }

    private async Task LoadSingle(string path, Action<Texture> selectionCallback)
    {
        var texture = await Load(path);
        if (texture is null)
        {
            TellUnreadable([path]);
            return;
        }

        _singleLoadedTextures.Add(texture);
        selectionCallback(texture);
    }

    private async Task LoadMultiple(IReadOnlyList<string> paths, HashSet<string> chosen, Action<IReadOnlyList<Texture>> selectionCallback)
    {
        var loadedTextures = new List<Texture>();
        var unreadable = new List<string>();
        foreach (var path in paths)
        {
            if (loadedTextures.Count >= kImageLimit)
                break;
            // A file picked already, now or on an earlier pick, is one photo, not two.
            if (!chosen.Add(path))
            {
                Log.Info($"{Path.GetFileName(path)} is chosen already");
                continue;
            }

            // One file that cannot be read loses only itself, not the photos picked after it.
            var texture = await Load(path);
            if (texture is null)
            {
                unreadable.Add(path);
                continue;
            }

            _multiLoadedTextures.Add(texture);
            _multiLoadedFiles[texture] = path;
            loadedTextures.Add(texture);
        }

        TellUnreadable(unreadable);
        selectionCallback(loadedTextures);
    }

    /// <summary>"photo.jpg could not be read", naming each file by its name alone.</summary>
    public static string UnreadableMessage(IReadOnlyList<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        return string.Join(", ", paths.Select(Path.GetFileName)) + " could not be read";
    }

    private void TellUnreadable(List<string> paths)
    {
        if (paths.Count == 0 || _alerts is null || _loop is null)
            return;
        PictureAlerts.ShowInfo(_alerts, _loop, NotificationType.ERORR, UnreadableMessage(paths)).Forget(nameof(GalleryService));
    }

    private async Task<Texture?> Load(string path)
    {
        var texture = await _gallery.LoadImageAtPath(path, kMaxSize, readable: true, mipMaps: true);
        if (texture is null)
            Log.Warning($"Couldn't load texture from {path}");
        return texture;
    }
}
