using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.Web;

namespace Glimra.Picture;

/// <summary>
/// Downloads a picture by its address into the raw image on its node, with a spinner meanwhile.
/// An empty frame whose download failed says so. The loader owns the textures it shows: a replaced one is released, and so is the last one when
/// the loader goes. When loads overlap, the latest one wins.
/// </summary>
public sealed partial class ImageLoader : Component
{
    private const int kPollMs = 100;
    private const string kFailedMessage = "The picture did not load.\nCheck your connection and try again.";

    private ImageLoaderAlert _loaderAlert = null!;
    private Node _failedMessage = null!;
    private RawImage _image = null!;
    private int _loads;

    /// <summary>The texture shown now; null before the first download.</summary>
    public Texture? Shown => _image.Texture;

    public Task<Texture?> Load(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return Load(picture.image, picture.TakeDownload());
    }

    /// <summary>Finishes with the shown texture, or with nothing when the download failed (the earlier picture stays).</summary>
    public Task<Texture?> Load(string url) => Load(url, null);

    private async Task<Texture?> Load(string url, PictureDownload? started)
    {
        var load = ++_loads;
        _failedMessage.SetActive(false);
        _loaderAlert.ShowLoader();
        Texture texture;
        try
        {
            texture = await Download(started ?? PictureDownload.Start(url));
        }
        catch (Exception e) when (e is PictureDownloadException or ArgumentException)
        {
            Log.Exception(e, $"The picture {LoggedAddress.Of(url)} could not be loaded");
            if (load == _loads && !IsDestroyed)
            {
                _loaderAlert.HideLoader();
                // An earlier picture stays on show; an empty frame says why it is empty.
                _failedMessage.SetActive(_image.Texture is null);
            }

            return null;
        }

        if (load != _loads || IsDestroyed)
        {
            // A newer load took over while this one downloaded.
            texture.Dispose();
            return null;
        }

        var previous = _image.Texture;
        _image.Texture = texture;
        // Until the first picture the frame shows its own fill colour; a picture shows untinted.
        _image.Color = Color.White;
        previous?.Dispose();
        _loaderAlert.HideLoader();
        return texture;
    }

    protected override void Start() => _loaderAlert.ShowLoader();

    protected override void OnDestroy() => _image.Texture?.Dispose();

    private async Task<Texture> Download(PictureDownload download)
    {
        var request = download.Request;
        await download.Sent;
        while (!request.IsDone)
            await Loop.Delay(kPollMs);
        if (request.Result != WebRequestResult.Success || request.Texture is null)
            throw new PictureDownloadException(request.Error ?? $"The download ended with {request.Result}.");
        return request.Texture;
    }
}
