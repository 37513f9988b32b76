using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Engine.Storage;
using Glimra.Frame.Signals;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.RemoteConfig;

namespace Glimra.Flow;

/// <summary>
/// Puts the rate-us modal up after generations: on the first one when remotely asked, and on every
/// N-th one of the run, at most once per picture and never while one is already waiting. A user
/// who has rated is not asked again.
/// </summary>
public sealed class RateUsPresenter
{
    /// <summary>1 once the user has pressed the rate button.</summary>
    public const string kRateUs = "rateUs";

    private const string kShowRateUs = "showRateUs";
    private const string kShowRateUsOnFirstGeneration = "showRateUsOnFirstGeneration";
    private const string kRateUsCloseButtonDelay = "rateUsCloseButtonDelay";
    private const string kShowRateUsEachGenerationCount = "showRateUsEachGenerationCount";

    private readonly QueueNavigator _modalsNavigator;
    private readonly IRemoteConfigService _remoteConfig;
    private readonly IPreferences _preferences;
    private bool _rateUsWasDone;
    private int _generationsCount;
    private bool _showRateUs;
    private int _rateUsCloseButtonDelay;
    private int _showRateUsEachGenerationCount = 1;
    private bool _showRateUsOnFirstGeneration;
    private RateUsModal? _queuedModal;

    public RateUsPresenter(
        [Inject(Id = NavigatorIds.RootModalsNavigator)] QueueNavigator modalsNavigator,
        IRemoteConfigService remoteConfig,
        IPreferences preferences,
        SignalBus signalBus)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(signalBus);
        _modalsNavigator = modalsNavigator;
        _remoteConfig = remoteConfig;
        _preferences = preferences;
        _rateUsWasDone = RatedBefore();
        signalBus.Subscribe<AppBootstrappedSignal>(HandleAppBootstrapped);
        signalBus.Subscribe<PictureDidGeneratedSignal>(HandlePictureGenerated);
    }

    private void HandleAppBootstrapped()
    {
        _showRateUs = _remoteConfig.GetValue(kShowRateUs).BoolValue;
        _showRateUsOnFirstGeneration = _remoteConfig.GetValue(kShowRateUsOnFirstGeneration).BoolValue;
        _rateUsCloseButtonDelay = (int)_remoteConfig.GetValue(kRateUsCloseButtonDelay).LongValue;
        _showRateUsEachGenerationCount = (int)_remoteConfig.GetValue(kShowRateUsEachGenerationCount).LongValue;
    }

    private void HandlePictureGenerated()
    {
        // A rating given earlier in this run counts too: the user was just asked and answered.
        _rateUsWasDone = _rateUsWasDone || RatedBefore();
        if (!_showRateUs || _rateUsWasDone)
            return;
        _generationsCount++;
        if (!IsSelected(_generationsCount) || IsModalWaiting())
            return;
        _queuedModal = _modalsNavigator.Enqueue<RateUsModal>(RateUsModal.GetContextDecorator(_rateUsCloseButtonDelay));
    }

    private bool IsSelected(int generation) =>
        (generation == 1 && _showRateUsOnFirstGeneration)
        || (_showRateUsEachGenerationCount > 0 && generation % _showRateUsEachGenerationCount == 0);

    // A closed modal is destroyed once it has gone (it is not pooled).
    private bool IsModalWaiting() => _queuedModal is { IsDestroyed: false };

    private bool RatedBefore() => _preferences.GetInt(kRateUs) != 0;
}
