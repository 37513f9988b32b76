using Glimra.Ads;
using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.UI;
using Quillmoor.Analytics;

namespace Glimra.Flow;

/// <summary>
/// Asks for a rating with five stars. Rating hands the stars to the rate-us service, remembers that
/// the user has rated and brings the banner back; closing only closes. The close button may come
/// only after a delay.
/// </summary>
public sealed partial class RateUsModal : DefaultModal
{
    /// <summary>The id under which the close-button delay, in seconds, is bound into the modal's container.</summary>
    public const string kRateUsCloseButtonDelay = "RateUsModal/CloseButtonDelay";

    private StarGroup _group = null!;
    private Button _rateButton = null!;
    private Button _closeButton = null!;
    private IRateUsService _rateUsService = null!;
    private IAnalyticsService _analyticsService = null!;
    private IAdsService _adsService = null!;
    private IPreferences _preferences = null!;
    private int _closeButtonDelay;

    public StarGroup Group => _group;

    public Button RateButton => _rateButton;

    public Button CloseButton => _closeButton;

    /// <summary>Binds the close-button delay, in seconds, under <see cref="kRateUsCloseButtonDelay"/>.</summary>
    public static Action<DiContainer> GetContextDecorator(int delay) =>
        container => container.BindInstance(delay).WithId(kRateUsCloseButtonDelay);

    public override void OnAppear(Action? onComplete) => base.OnAppear(() =>
    {
        _analyticsService.TrackEvent(RateUsEvents.kCategory, RateUsEvents.kShown);
        onComplete?.Invoke();
    });

    public override void OnDisappear(Action? onComplete) => base.OnDisappear(() =>
    {
        _analyticsService.TrackEvent(RateUsEvents.kCategory, RateUsEvents.kClosed);
        onComplete?.Invoke();
    });

    protected override void Awake() => _adsService.HideBanner();

    protected override void Start()
    {
        base.Start();
        // The generation that brought this modal closes its loader in the same frame, and the
        // loader asks for the banner as it goes; this modal keeps it away while it is up.
        _adsService.HideBanner();
        if (_closeButtonDelay > 0)
            ShowCloseButtonLater().Forget(nameof(RateUsModal));
    }

    [Inject]
    private void Construct(
        IRateUsService rateUsService,
        IAnalyticsService analyticsService,
        IAdsService adsService,
        IPreferences preferences,
        [Inject(Id = kRateUsCloseButtonDelay)] int closeButtonDelay)
    {
        _rateUsService = rateUsService;
        _analyticsService = analyticsService;
        _adsService = adsService;
        _preferences = preferences;
        _closeButtonDelay = closeButtonDelay;
        // The close button is the shell's own, which the shell connects to HandleCloseButtonClick.
        _rateButton.OnClick += HandleRateButtonClick;
    }

    private async Task ShowCloseButtonLater()
    {
        _closeButton.Node.SetActive(false);
        await Loop.Delay(TimeSpan.FromSeconds(_closeButtonDelay));
        if (!IsDestroyed)
            _closeButton.Node.SetActive(true);
    }

    private void HandleRateButtonClick()
    {
        // A second tap while the modal goes away must not rate twice.
        if (Navigator.Current != this)
            return;
        _rateUsService.RequestReview(_group.CurrentValue);
        _preferences.SetInt(RateUsPresenter.kRateUs, 1);
        Navigator.Dequeue();
        _adsService.ShowBanner();
    }
}
