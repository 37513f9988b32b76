using System.Globalization;
using Glimra.Ads;
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.Signals;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.RemoteConfig;
using Glimra.UI;
using Quillmoor.Analytics;

namespace Glimra.Avatars;

/// <summary>
/// Introduces the avatar feature and collects photos from the gallery, over as many visits as it
/// takes to reach the configured number; then uploads them under the loader, which shows the bytes
/// sent and offers a cancel, and announces the order. A failed upload says so; a failed or
/// cancelled one keeps the photos for another try.
/// </summary>
public sealed partial class PhotoFeatureModal : DefaultModal
{
    private const string kFeatureScreen = "featureScreen";
    private const string kFeatureMinPhotoCount = "featureMinPhotoCount";
    private const string kLoading = "Loading...";
    private const string kTryAgain = "Try again";
    private const string kSendPhotos = "Send photos";
    private const string kSending = "Sending photos\u2026";
    private const string kUploadFailed = "Your photos could not be sent. Please try again";
    private const string kChooseFirst = "Choose {0} photos";
    private const string kChooseMore = "Choose {0} more photos";
    private const string kCategory = "photo_feature";

    [Inject]
    private readonly IPhotoFeatureService _photoFeatureService = null!;

    [Inject]
    private readonly IGalleryService _galleryService = null!;

    [Inject]
    private readonly IAdsService _adsService = null!;

    [Inject]
    private readonly IAnalyticsService _analyticsService = null!;

    [Inject]
    private readonly IRemoteConfigService _remoteConfigService = null!;

    [Inject]
    private readonly SignalBus _signalBus = null!;

    [Inject(Id = NavigatorIds.RootAlertsNavigator)]
    private readonly QueueNavigator _alertNavigator = null!;

    private readonly List<Texture> _selectedPhotos = [];
    private PhotoFeatureScreenSettings? _screenSettings;
    private int _minLoadedPhotos;
    private bool _isOrdering;

    private Button _confirmButton = null!;
    private Text _titleText = null!;
    private Text _subTitleText = null!;
    private Text _bodyText = null!;
    private Text _buttonText = null!;
    private Image _bgLogo = null!;
    private Node _builtInArtwork = null!;
    private PhotoThumbnails _thumbnails = null!;

    /// <summary>The photos collected for the order so far.</summary>
    public IReadOnlyList<Texture> SelectedPhotos => _selectedPhotos;

    public override void OnAppear(Action? onComplete)
    {
        _adsService.HideBanner();
        base.OnAppear(onComplete);
    }

    protected override void Awake()
    {
        _adsService.HideBanner();
        ReadRemoteConfig();
        _analyticsService.TrackEvent(kCategory, "show");
        _confirmButton.OnClick += HandleConfirmButton;
    }

    protected override void Start()
    {
        base.Start();
        var texts = PhotoFeatureScreenSettings.BuiltIn;
        _titleText.Value = _screenSettings?.Title ?? texts.Title!;
        _subTitleText.Value = _screenSettings?.SubTitle ?? texts.SubTitle!;
        _bodyText.Value = _screenSettings?.BodyText ?? texts.BodyText!;
        _buttonText.Value = ButtonLabel(_minLoadedPhotos - _selectedPhotos.Count);
        _thumbnails.Show(_selectedPhotos, _minLoadedPhotos);
        if (_photoFeatureService.FeatureLogo is { } logo)
            AvatarModalLayout.ShowLogo(_bgLogo, _builtInArtwork, logo);
    }

    protected override void HandleCloseButtonClick()
    {
        // A second tap while the modal goes away must not close the one behind it.
        if (Navigator.Current != this)
            return;
        Navigator.Dequeue();
        _adsService.ShowBanner();
        _analyticsService.TrackEvent(kCategory, "close");
    }

    private void ReadRemoteConfig()
    {
        // The minimum first: it stays valid when the texts cannot be read. An order without photos
        // gives the backend nothing to work on, so a configured count below one counts as one.
        var configured = _remoteConfigService.GetValue(kFeatureMinPhotoCount).LongValue;
        _minLoadedPhotos = (int)Math.Clamp(configured, 1, int.MaxValue);
        _screenSettings = RemoteTexts.Read(_remoteConfigService, kFeatureScreen, AvatarsJsonContext.Default.PhotoFeatureScreenSettings);
    }

    private void HandleConfirmButton()
    {
        if (_isOrdering)
            return;
        // Enough photos are here only after an order failed: the tap tries it again with them.
        if (_selectedPhotos.Count >= _minLoadedPhotos)
            PlaceOrder().Forget(nameof(PhotoFeatureModal));
        else
            _galleryService.SelectImages(HandlePhotosSelected, ChooserTitle(), _minLoadedPhotos - _selectedPhotos.Count, _selectedPhotos);
    }

    private string ChooserTitle() => PhotoCountText.Format(_selectedPhotos.Count == 0 ? kChooseFirst : kChooseMore, _minLoadedPhotos - _selectedPhotos.Count);

    private void HandlePhotosSelected(IReadOnlyList<Texture> photos)
    {
        // The gallery may answer after the modal was closed, or while an order already runs.
        if (IsDestroyed || Navigator.Current != this || _isOrdering)
            return;
        if (_selectedPhotos.Count < _minLoadedPhotos)
        {
            _selectedPhotos.AddRange(photos);
            var missing = Math.Max(0, _minLoadedPhotos - _selectedPhotos.Count);
            _buttonText.Value = missing > 0 ? ButtonLabel(missing) : kLoading;
            _thumbnails.Show(_selectedPhotos, _minLoadedPhotos);
        }

        if (_selectedPhotos.Count < _minLoadedPhotos)
            return;
        PlaceOrder().Forget(nameof(PhotoFeatureModal));
    }

    private async Task PlaceOrder()
    {
        _isOrdering = true;
        _buttonText.Value = kLoading;
        var loader = PictureAlerts.ShowLoader(_alertNavigator);
        var transfer = new CloudTransfer();
        loader.ShowProgress(() => UploadProgress(transfer));
        loader.OfferCancel(transfer.Cancel);
        bool placed;
        try
        {
            placed = await _photoFeatureService.LoadPhotos([.. _selectedPhotos], transfer);
        }
        finally
        {
            PictureAlerts.Close(_alertNavigator, loader);
        }

        if (!placed)
        {
            // The order is not in the record: say so, and keep the photos for another try.
            _isOrdering = false;
            if (IsDestroyed)
                return;
            if (transfer.IsCancelledByUser)
            {
                // The user stopped it: the modal is back where the order began, nothing to tell.
                _buttonText.Value = kSendPhotos;
                return;
            }

            _buttonText.Value = kTryAgain;
            PictureAlerts.ShowInfo(_alertNavigator, Loop, NotificationType.ERORR, kUploadFailed).Forget(nameof(PhotoFeatureModal));
            return;
        }

        _signalBus.Fire(new PhotoFeatureDidSelectPhotosSignal());
    }

    /// <summary>"Sending photos… 120 KB of 900 KB"; without the figures until the photos are encoded.</summary>
    public static string UploadProgress(CloudTransfer transfer)
    {
        ArgumentNullException.ThrowIfNull(transfer);
        if (transfer.TotalBytes <= 0)
            return kSending;
        var sent = Math.Min(transfer.SentBytes, transfer.TotalBytes);
        return string.Create(CultureInfo.InvariantCulture, $"{kSending} {Kilobytes(sent)} of {Kilobytes(transfer.TotalBytes)}");
    }

    private static string Kilobytes(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{(bytes + 1023) / 1024:N0} KB");

    private string ButtonLabel(int missing)
    {
        var builtIn = PhotoFeatureScreenSettings.BuiltIn.Button!;
        try
        {
            return PhotoCountText.Format(_screenSettings?.Button ?? builtIn, missing);
        }
        catch (FormatException e)
        {
            Log.Exception(e, $"The button text of \"{kFeatureScreen}\" is not a usable format");
            return PhotoCountText.Format(builtIn, missing);
        }
    }
}
