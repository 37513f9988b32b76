using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Web;
using Glimra.Notifications;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.RemoteConfig;

namespace Glimra.Avatars;

/// <summary>
/// What the screens and presenters ask of the avatar feature. At start it makes sure the cloud
/// record exists, stores the push token in it and downloads the two pictures of the modals. While
/// an order waits for its avatars it follows the record over the database's stream (listening again
/// after a back-off when a stream ends) and tells the moment "photosReady" is true; only while no
/// stream can be opened does it read the record every few seconds instead.
/// </summary>
public sealed class PhotoFeatureService : IPhotoFeatureService, IDisposable
{
    private const string kFeatureLogoUrls = "featureLogoUrls";
    private const int kPollMs = 100;

    // The artwork is held at most as large as the modals draw it at the reference size, and without
    // its CPU copy once drawn: a full-size picture would hold 4 MB from start-up to quit for a modal
    // most sessions never open.
    private static readonly TextureOptions LogoOptions = new() { MaxLongestSide = (int)AvatarModalLayout.kArtworkSize, Readable = false };

    /// <summary>How often a waiting order's record is read while it cannot be followed.</summary>
    public const int kReadyPollMs = 5000;

    /// <summary>The wait before listening again after a stream ended; doubled after each quick end, up to <see cref="MaxListenBackOff"/>.</summary>
    public static readonly TimeSpan FirstListenBackOff = TimeSpan.FromSeconds(1);

    public static readonly TimeSpan MaxListenBackOff = TimeSpan.FromSeconds(30);

    private readonly IDatabaseService _databaseService;
    private readonly INotificationService _notificationService;
    private readonly IGalleryService _galleryService;
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly MainLoop _loop;
    private readonly WaitLimits _waitLimits;
    private readonly CancellationTokenSource _stop = new();
    private PhotoFeatureLogoUrls _logoUrls = new();
    private bool _watching;
    private bool _disposed;

    public PhotoFeatureService(
        IDatabaseService databaseService,
        INotificationService notificationService,
        IGalleryService galleryService,
        IRemoteConfigService remoteConfigService,
        MainLoop loop,
        [Inject(Optional = true)] WaitLimits? waitLimits = null)
    {
        _waitLimits = waitLimits ?? WaitLimits.Default;
        _databaseService = databaseService ?? throw new ArgumentNullException(nameof(databaseService));
        _notificationService = notificationService ?? throw new ArgumentNullException(nameof(notificationService));
        _galleryService = galleryService ?? throw new ArgumentNullException(nameof(galleryService));
        _remoteConfigService = remoteConfigService ?? throw new ArgumentNullException(nameof(remoteConfigService));
        _loop = loop ?? throw new ArgumentNullException(nameof(loop));
    }

    public event Action? PhotosReady;

    public event Action? PhotosDeleted;

    public Texture? FeatureLogo { get; private set; }

    public Texture? CompletionLogo { get; private set; }

    public void Bootstrap() => Prepare().Forget(nameof(PhotoFeatureService));

    public async Task<bool> LoadPhotos(IReadOnlyList<Texture> photos, CloudTransfer? transfer = null)
    {
        if (!await _databaseService.LoadPhoto(photos, transfer))
            return false;
        // Avatars marked ready by an earlier order are ready already: there is nothing to wait for.
        if (!await _databaseService.CheckIfPhotosReady())
            WatchForReadyPhotos().Forget(nameof(PhotoFeatureService));
        return true;
    }

    public Task<bool> CheckIfUserExist() => _databaseService.CheckIfUserExist();

    public Task<IReadOnlyList<string>?> GetGeneratedPhotoUrls() => _databaseService.GetGeneratedPhotoUrls();

    public Task<bool> CheckIfPhotosReady() => _databaseService.CheckIfPhotosReady();

    public void ClearSelectedImages() => _galleryService.ClearMultiplyLoadedImages();

    public async Task<PhotoDeletion> DeletePhotosAndAvatars()
    {
        var deletion = await _databaseService.DeletePhotosAndRecord();
        // Anything deleted may have been what the avatars were made of: they are not offered any more.
        if (deletion.FilesDeleted > 0 || deletion.RecordDeleted)
        {
            _galleryService.ClearMultiplyLoadedImages();
            PhotosDeleted?.Invoke();
        }

        return deletion;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _stop.Cancel();
        _stop.Dispose();
    }

    private async Task Prepare()
    {
        ParseRemoteConfig();
        if (!await _databaseService.CheckIfUserExist())
            _databaseService.MarkPhotosIsReady(false);

        var token = await _notificationService.GetFcMToken();
        // An empty token would wipe the one the record holds, and with it the backend's way to reach this device.
        if (string.IsNullOrEmpty(token))
            Log.Warning("No push token to store in the avatar record; it keeps the one it has");
        else
            _databaseService.SetFcmToken(token);

        // An order of an earlier run may still be waiting for its avatars.
        if (!await _databaseService.CheckIfPhotosReady() && await _databaseService.CheckIfOrderPlaced())
            WatchForReadyPhotos().Forget(nameof(PhotoFeatureService));

        await LoadLogos();
    }

    private async Task WatchForReadyPhotos()
    {
        if (_watching)
            return;
        _watching = true;
        var stop = _stop.Token;
        var backOff = FirstListenBackOff;
        try
        {
            while (!_disposed)
            {
                var listened = _loop.Clock.GetUtcNow();
                var outcome = await _databaseService.ListenUntilPhotosReady(stop);
                if (_disposed)
                    return;
                if (outcome == RecordListening.PhotosReady)
                    break;
                if (outcome == RecordListening.Ended)
                {
                    // A stream that stayed open a while starts the back-off over; one that keeps ending at once waits longer each time.
                    backOff = _loop.Clock.GetUtcNow() - listened >= MaxListenBackOff ? FirstListenBackOff : backOff;
                    await _loop.Delay(backOff, stop);
                    backOff = TimeSpan.FromTicks(Math.Min(backOff.Ticks * 2, MaxListenBackOff.Ticks));
                    continue;
                }

                if (await _databaseService.CheckIfPhotosReady())
                    break;
                await _loop.Delay(kReadyPollMs, stop);
            }
        }
        catch (OperationCanceledException) when (_disposed)
        {
            return;
        }

        _watching = false;
        if (!_disposed)
            PhotosReady?.Invoke();
    }

    private void ParseRemoteConfig() => _logoUrls = RemoteTexts.Read(_remoteConfigService, kFeatureLogoUrls, AvatarsJsonContext.Default.PhotoFeatureLogoUrls) ?? new();

    /// <summary>One after the other, each within the picture limit; the first failure ends it, and what is not loaded stays empty.</summary>
    private async Task LoadLogos()
    {
        try
        {
            FeatureLogo = await LoadTexture(_logoUrls.FeatureLogoUrl, "featureLogoUrl");
            CompletionLogo = await LoadTexture(_logoUrls.CompletionLogoUrl, "completionLogoUrl");
        }
        catch (PictureDownloadException e)
        {
            Log.Exception(e, "The avatar feature's artwork could not be loaded");
        }
    }

    private async Task<Texture> LoadTexture(string? url, string name)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            throw new PictureDownloadException($"\"{name}\" holds no usable address.");
        var request = new TextureRequest(url, LogoOptions) { Timeout = _waitLimits.Picture };
        await request.Send();
        while (!request.IsDone)
            await _loop.Delay(kPollMs);
        if (request.Result != WebRequestResult.Success || request.Texture is null)
            throw new PictureDownloadException($"\"{name}\": {request.Error ?? request.Result.ToString()}");
        return request.Texture;
    }
}
