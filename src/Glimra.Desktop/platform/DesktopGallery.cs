using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>
/// The gallery on a desktop: a pick opens the desktop's file chooser when there is one, otherwise
/// an in-app grid of the pictures in the user's Pictures folder (not those the app saved itself); image files dropped onto the window
/// answer a pick that is open. Saved pictures go into "&lt;Pictures&gt;/&lt;album&gt;/", never over an earlier one.
/// Run it in the input phase of the loop, so it sees the dropped files.
/// </summary>
public sealed class DesktopGallery : IDeviceGallery, IFrameSystem, IDisposable
{
    /// <summary>Files larger than this are not read; no photo the app needs is that big.</summary>
    public const long kMaxFileBytes = 64L * 1024 * 1024;

    private const string kDefaultTitle = "Choose a picture";

    private readonly UISystem _ui;
    private readonly string _picturesFolder;
    private readonly NativeFileDialog? _dialog;
    private readonly string? _ownAlbum;
    private readonly GalleryThumbnails _thumbnails;
    private PendingPick? _pending;

    /// <param name="dialogProgram">zenity or kdialog; null to use the in-app grid.</param>
    /// <param name="ownAlbum">The album the app saves its pictures into: the grid does not offer them as photos.</param>
    public DesktopGallery(UISystem ui, string picturesFolder, string? dialogProgram, string? ownAlbum = null)
    {
        _ui = ui ?? throw new ArgumentNullException(nameof(ui));
        _picturesFolder = picturesFolder ?? throw new ArgumentNullException(nameof(picturesFolder));
        _dialog = dialogProgram is null ? null : new NativeFileDialog(ui.Loop, dialogProgram);
        _ownAlbum = ownAlbum;
        _thumbnails = new GalleryThumbnails(ui.Loop);
    }

    /// <summary>The in-app grid while it is up; null otherwise.</summary>
    public GalleryGrid? OpenList => _pending?.List;

    public GalleryPermission GetImageFromGallery(Action<string?> callback, string title, string mimeType)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return BeginPick(false, title, 0, [], paths => callback(paths?[0]));
    }

    public GalleryPermission GetImagesFromGallery(Action<IReadOnlyList<string>?> callback, string title, string mimeType, int wanted = 0,
        IReadOnlyCollection<string>? chosen = null) =>
        BeginPick(true, title, wanted, chosen ?? [], callback ?? throw new ArgumentNullException(nameof(callback)));

    public async Task<Texture?> LoadImageAtPath(string path, int maxSize, bool readable, bool mipMaps)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > kMaxFileBytes)
            {
                Log.Warning(info.Exists ? $"{path} is larger than {kMaxFileBytes} bytes." : $"{path} does not exist.");
                return null;
            }

            var reading = File.ReadAllBytesAsync(path);
            data = await _ui.Loop.TrackExternal(reading);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Exception(e, $"{path} could not be read");
            return null;
        }

        var options = new TextureOptions { MaxLongestSide = maxSize, Readable = readable, MipMaps = mipMaps };
        return (await ImageCodec.DecodeAsync(data, options, path)).Texture;
    }

    /// <summary>Reading needs nothing; writing needs the pictures folder to be there or makeable.</summary>
    public GalleryPermission CheckPermission(GalleryPermissionType type) => type == GalleryPermissionType.Read || CanWrite() ? GalleryPermission.Granted : GalleryPermission.Denied;

    public GalleryPermission RequestPermission(GalleryPermissionType type) => CheckPermission(type);

    public string? SaveImageToGallery(Texture image, string album, string fileName)
    {
        ArgumentNullException.ThrowIfNull(image);
        GalleryFiles.RequirePlainName(album);
        try
        {
            var path = GalleryFiles.WriteNew(Path.Combine(_picturesFolder, album), fileName, ImageCodec.EncodePng(image));
            Log.Info($"Picture saved to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Exception(e, $"The picture could not be saved into {Path.Combine(_picturesFolder, album)}");
            return null;
        }
    }

    public void RunFrame(MainLoop loop)
    {
        if (_pending is null || _ui.Input.DroppedFiles.Count == 0)
            return;
        var images = _ui.Input.DroppedFiles.Where(GalleryFiles.IsImage).ToList();
        if (images.Count > 0)
            Complete(_pending, _pending.Multiple ? images : [images[0]]);
    }

    public void Dispose() => _thumbnails.Dispose();

    private GalleryPermission BeginPick(bool multiple, string title, int wanted, IReadOnlyCollection<string> chosen, Action<IReadOnlyList<string>?> callback)
    {
        if (_pending is not null)
        {
            // One chooser at a time; the second request is answered as cancelled.
            callback(null);
            return GalleryPermission.Granted;
        }

        var pick = new PendingPick(multiple, wanted, chosen, callback);
        _pending = pick;
        var shownTitle = string.IsNullOrEmpty(title) ? kDefaultTitle : title;
        if (_dialog is null)
            ShowList(pick, shownTitle);
        else
            RunDialog(pick, shownTitle).Forget(nameof(DesktopGallery));
        return GalleryPermission.Granted;
    }

    private async Task RunDialog(PendingPick pick, string title)
    {
        IReadOnlyList<string>? chosen;
        try
        {
            chosen = await _dialog!.Pick(pick.Multiple, title, _picturesFolder);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"The file dialog failed ({e.Message}); showing the in-app list.");
            if (_pending == pick)
                ShowList(pick, title);
            return;
        }

        if (_pending == pick)
            Complete(pick, chosen is { Count: > 0 } ? chosen : null);
    }

    private void ShowList(PendingPick pick, string title) =>
        pick.List = GalleryGrid.Open(_ui, _thumbnails, title, _picturesFolder, _ownAlbum is null ? null : Path.Combine(_picturesFolder, _ownAlbum), pick.Multiple,
            pick.Wanted, pick.Chosen, paths => Complete(pick, paths));

    private void Complete(PendingPick pick, IReadOnlyList<string>? paths)
    {
        if (_pending != pick)
            return;
        _pending = null;
        pick.List?.Close();
        _dialog?.Close();
        pick.Callback(paths);
    }

    private bool CanWrite()
    {
        try
        {
            Directory.CreateDirectory(_picturesFolder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The pictures folder {_picturesFolder} cannot be made: {e.Message}");
            return false;
        }
    }

    private sealed class PendingPick(bool multiple, int wanted, IReadOnlyCollection<string> chosen, Action<IReadOnlyList<string>?> callback)
    {
        public bool Multiple { get; } = multiple;

        public int Wanted { get; } = wanted;

        public IReadOnlyCollection<string> Chosen { get; } = chosen;

        public Action<IReadOnlyList<string>?> Callback { get; } = callback;

        public GalleryGrid? List { get; set; }
    }
}
