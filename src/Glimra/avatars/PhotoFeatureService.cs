using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Web;
using Glimra.Notifications;
using Glimra.Picture;
using Glimra.RemoteConfig;

namespace Glimra.Avatars;

/// <summary>
/// What the screens and presenters ask of the avatar feature. At start it makes sure the cloud
/// record exists, stores the push token in it and downloads the two pictures of the modals.
/// </summary>
public sealed class PhotoFeatureService : IPhotoFeatureService
{
    private const string kFeatureLogoUrls = "featureLogoUrls";
    private const int kPollMs = 100;

    private readonly IDatabaseService _databaseService;
    private readonly INotificationService _notificationService;
    private readonly IGalleryService _galleryService;
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly MainLoop _loop;
    private PhotoFeatureLogoUrls _logoUrls = new();

    public PhotoFeatureService(
        IDatabaseService databaseService,
        INotificationService notificationService,
        IGalleryService galleryService,
        IRemoteConfigService remoteConfigService,
        MainLoop loop)
    {
        _databaseService = databaseService ?? throw new ArgumentNullException(nameof(databaseService));
        _notificationService = notificationService ?? throw new ArgumentNullException(nameof(notificationService));
        _galleryService = galleryService ?? throw new ArgumentNullException(nameof(galleryService));
        _remoteConfigService = remoteConfigService ?? throw new ArgumentNullException(nameof(remoteConfigService));
        _loop = loop ?? throw new ArgumentNullException(nameof(loop));
    }

    public Texture? FeatureLogo { get; private set; }

    public Texture? CompletionLogo { get; private set; }

    public void Bootstrap() => Prepare().Forget(nameof(PhotoFeatureService));

    public Task<bool> LoadPhotos(IReadOnlyList<Texture> photos) => _databaseService.LoadPhoto(photos);

    public Task<bool> CheckIfUserExist() => _databaseService.CheckIfUserExist();

    public Task<IReadOnlyList<string>?> GetGeneratedPhotoUrls() => _databaseService.GetGeneratedPhotoUrls();

    public Task<bool> CheckIfPhotosReady() => _databaseService.CheckIfPhotosReady();

    public void ClearSelectedImages() => _galleryService.ClearMultiplyLoadedImages();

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

        await LoadLogos();
    }

    private void ParseRemoteConfig() => _logoUrls = RemoteTexts.Read<PhotoFeatureLogoUrls>(_remoteConfigService, kFeatureLogoUrls) ?? new();

    /// <summary>One after the other; the first failure ends it, and what is not loaded stays empty.</summary>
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
        var request = new TextureRequest(url);
        await request.Send();
        while (!request.IsDone)
            await _loop.Delay(kPollMs);
        if (request.Result != WebRequestResult.Success || request.Texture is null)
            throw new PictureDownloadException($"\"{name}\": {request.Error ?? request.Result.ToString()}");
        return request.Texture;
    }
}
