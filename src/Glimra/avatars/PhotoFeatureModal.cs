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
using Glimra.RemoteConfig;
using Glimra.UI;
using Quillmoor.Analytics;

namespace Glimra.Avatars;

/// <summary>
/// Introduces the avatar feature and collects photos from the gallery, over as many visits as it
/// takes to reach the configured number; then uploads them under the loader and announces the order.
/// </summary>
public sealed partial class PhotoFeatureModal : DefaultModal
{
    private const string kFeatureScreen = "featureScreen";
    private const string kFeatureMinPhotoCount = "featureMinPhotoCount";
    private const string kLoading = "Loading...";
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
        // The minimum first: it stays valid when the texts cannot be read.
        _minLoadedPhotos = (int)_remoteConfigService.GetValue(kFeatureMinPhotoCount).LongValue;
        _screenSettings = RemoteTexts.Read<PhotoFeatureScreenSettings>(_remoteConfigService, kFeatureScreen);
    }

    private void HandleConfirmButton()
    {
        if (!_isOrdering)
            _galleryService.SelectImages(HandlePhotosSelected);
    }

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
        }

        if (_selectedPhotos.Count < _minLoadedPhotos)
            return;
        PlaceOrder().Forget(nameof(PhotoFeatureModal));
    }

    private async Task PlaceOrder()
    {
        _isOrdering = true;
        var loader = PictureAlerts.ShowLoader(_alertNavigator);
        try
        {
            // The order goes on to the completion modal whether or not the upload worked.
            await _photoFeatureService.LoadPhotos([.. _selectedPhotos]);
        }
        finally
        {
            PictureAlerts.Close(_alertNavigator, loader);
        }

        _signalBus.Fire(new PhotoFeatureDidSelectPhotosSignal());
    }

    private string ButtonLabel(int missing)
    {
        var builtIn = PhotoFeatureScreenSettings.BuiltIn.Button!;
        try
        {
            return string.Format(CultureInfo.CurrentCulture, _screenSettings?.Button ?? builtIn, missing);
        }
        catch (FormatException e)
        {
            Log.Exception(e, $"The button text of \"{kFeatureScreen}\" is not a usable format");
            return string.Format(CultureInfo.CurrentCulture, builtIn, missing);
        }
    }
}
