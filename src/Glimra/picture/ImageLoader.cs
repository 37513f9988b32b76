using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.Web;

namespace Glimra.Picture;

/// <summary>
/// Downloads a picture by its address into the raw image on its node, with a spinner meanwhile,
/// never waiting longer than the picture's time-out. An empty frame whose download failed says so,
/// with a way to try again where the owner gives one (a tile's frame says it shorter); the spinner offers a cancel where the owner
/// allows it. The loader owns the textures it shows: a replaced one is released, and so is the last
/// one when the loader goes. When loads overlap, the latest one wins.
/// </summary>
public sealed partial class ImageLoader : Component
{
    private const int kPollMs = 100;
    private const string kFailedMessage = "The picture did not load.\nCheck your connection and try again.";
    private const string kCompactFailedMessage = "Did not load";

    [Inject(Optional = true)]
    private readonly WaitLimits? _waitLimits = null;

    private ImageLoaderAlert _loaderAlert = null!;
    private Node _failedMessage = null!;
    private Button _retryButton = null!;
    private Button _cancelButton = null!;
    private RawImage _image = null!;
    private Action? _retry;
    private PictureDownload? _running;
    private int _loads;

    /// <summary>The failure message an empty frame shows, and the alert of a later failed load says.</summary>
    public static string FailedMessage => kFailedMessage;

    /// <summary>The texture shown now; null before the first download.</summary>
    public Texture? Shown => _image.Texture;

    /// <summary>Why the latest load ended without a picture; null while it runs and after it succeeded.</summary>
    public PictureLoadFailure? LastFailure { get; private set; }

    /// <summary>What the empty frame's "Try again" does; without one the frame only says the load failed.</summary>
    public void SetRetry(Action retry)
    {
        _retry = retry ?? throw new ArgumentNullException(nameof(retry));
        _retryButton.Node.SetActive(true);
    }

    /// <summary>Offers a "Cancel" under the spinner, which ends the running download as cancelled.</summary>
    public void AllowCancel() => _cancelButton.Node.SetActive(true);

    /// <summary>Ends the running download; its load finishes with nothing and a cancelled failure.</summary>
    public void Cancel() => _running?.Abort();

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
        LastFailure = null;
        _failedMessage.SetActive(false);
        _loaderAlert.ShowLoader();
        Texture texture;
        PictureDownload? download = started;
        try
        {
            download ??= PictureDownload.Start(url, (_waitLimits ?? WaitLimits.Default).Picture);
            _running = download;
            texture = await Download(download);
        }
        catch (Exception e) when (e is PictureDownloadException or ArgumentException)
        {
            var cancelled = download?.Aborted == true;
            if (cancelled)
                Log.Info($"The download of {LoggedAddress.Of(url)} was cancelled");
            else
                Log.Exception(e, $"The picture {LoggedAddress.Of(url)} could not be loaded");
            if (load == _loads && !IsDestroyed)
            {
                _running = null;
                LastFailure = new PictureLoadFailure(download?.Request.ResponseCode ?? 0, e.Message, cancelled);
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

        _running = null;
        var previous = _image.Texture;
        _image.Texture = texture;
        // Until the first picture the frame shows its own fill colour; a picture shows untinted.
        _image.Color = Color.White;
        previous?.Dispose();
        _loaderAlert.HideLoader();
        return texture;
    }

    // A load begun before the first frame shows or hides the spinner itself (one that failed at once shows why instead).
    protected override void Start()
    {
        if (_loads == 0)
            _loaderAlert.ShowLoader();
    }

    private void HandleRetry() => _retry?.Invoke();

    protected override void OnDestroy()
    {
        // The load waiting on it frees what arrives.
        _running?.Abort();
        _image.Texture?.Dispose();
    }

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
