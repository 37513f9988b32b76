/*
 * Shows the confirmation after an order, with texts from the remote configuration and built-in
 * ones where those are missing. Awake reads the settings and connects the button, then Start fills
 * the nodes the template built. Both ways out take the modal off its navigator, but only the close
 * button brings the banner back and is tracked.
 */
using Glimra.Ads;
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.RemoteConfig;
using Glimra.UI;
using Quillmoor.Analytics;

namespace Glimra.Avatars;

/// <summary>Tells the user the avatar order is placed and how long the avatars take.</summary>
public sealed partial class PhotoFeatureCompletionModal : DefaultModal
{
    private const string kFeatureCompletionScreen = "featureCompletionScreen";
    private const string kCategory = "photo_feature_completion";

    [Inject]
    private readonly IPhotoFeatureService _photoFeatureService = null!;

    [Inject]
    private readonly IAdsService _adsService = null!;

    [Inject]
    private readonly IAnalyticsService _analyticsService = null!;

    [Inject]
    private readonly IRemoteConfigService _remoteConfigService = null!;

    /// <summary>
    /// Null when no settings could be had; Start then uses the built-in text for each label.
    /// </summary>
    private PhotoFeatureCompletionScreenSettings? _screenSettings;

    private Button _confirmButton = null!;
    private Text _titleText = null!;
    private Text _subTitleText = null!;
    private Text _timeText = null!;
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
        _screenSettings = RemoteTexts.Read(_remoteConfigService, kFeatureCompletionScreen, AvatarsJsonContext.Default.PhotoFeatureCompletionScreenSettings);
        _analyticsService.TrackEvent(kCategory, "show");
        _confirmButton.OnClick += HandleConfirmButton;
    }

    protected override void Start()
    {
        base.Start();
        var texts = PhotoFeatureCompletionScreenSettings.BuiltIn;
        // Each text falls back by itself, so a remote value with only a title changes just the
        // title. An empty text is not null and is shown empty.
        _titleText.Value = _screenSettings?.Title ?? texts.Title!;
        _subTitleText.Value = _screenSettings?.SubTitle ?? texts.SubTitle!;
        _timeText.Value = _screenSettings?.Time ?? texts.Time!;
        _buttonText.Value = _screenSettings?.Button ?? texts.Button!;
        // Looked up once: a logo that finishes downloading later does not replace the built-in
        // artwork in this modal.
        if (_photoFeatureService.CompletionLogo is { } logo)
            AvatarModalLayout.ShowLogo(_bgLogo, _builtInArtwork, logo);
    }

    protected override void HandleCloseButtonClick()
    {
        // A further tap after the modal has left the front must not dequeue another one, show the
        // banner or be tracked twice.
        if (Navigator.Current != this)
            return;
        Navigator.Dequeue();
        _adsService.ShowBanner();
        _analyticsService.TrackEvent(kCategory, "close");
    }

    // The banner stays hidden and nothing is tracked: the user has just agreed to wait.
    private void HandleConfirmButton()
    {
        if (Navigator.Current == this)
            Navigator.Dequeue();
    }
}
