/*
 * Decides whether a request to show an ad may reach the adapter, from the enabled switch, the
 * remote banner flag and the time since the last reward. PreBootstrap starts the adapter, and
 * Bootstrap reads the pause and the flag; until Bootstrap has run the pause is zero and ShowBanner
 * does nothing. A successful rewarded show stamps the clock, and TryShowInterstitial measures its
 * pause from that stamp.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Signals;
using Glimra.Platform;
using Glimra.RemoteConfig;

namespace Glimra.Ads;

/// <summary>All advertising goes through here: the switch, the banner flag and the after-reward pause.</summary>
public sealed class AdsService : IAdsService
{
    private const int kInterAfterRewardDelay = 20;

    private readonly IAdsAdapter _adsAdapter;
    private readonly SignalBus _signalBus;
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly AdsConfig _config;
    private readonly MainLoop _loop;
    private int _interAfterRewardDelay;
    private bool _bannerEnabled;
    /// <summary>
    /// The earliest possible time makes the elapsed seconds huge, so no pause applies before the
    /// first reward.
    /// </summary>
    private DateTimeOffset _rewardedLastShowTime = DateTimeOffset.MinValue;
    private bool _isBannerActive;

    public AdsService(IAdsAdapter adsAdapter, SignalBus signalBus, IRemoteConfigService remoteConfigService, AdsConfig config, MainLoop loop)
    {
        _adsAdapter = adsAdapter;
        _signalBus = signalBus;
        _remoteConfigService = remoteConfigService;
        _config = config;
        _loop = loop;
    }

    public bool IsAdsEnabled { get; private set; } = true;

    public bool IsInterstitialAvailable => _adsAdapter.IsInterstitialAvailable();

    public bool IsRewardedAvailable => _adsAdapter.IsRewardedAvailable();

    public bool IsBannerActive => _isBannerActive;

    public async Task PreBootstrap()
    {
        // Start-up never hangs on the ad network: past the wait it goes on and the network finishes in the background.
        var initialization = _adsAdapter.Initialize();
        var finished = await Task.WhenAny(initialization, _loop.Delay(_config.InitializationWait));
        if (finished == initialization)
        {
            // Already finished here; awaiting it passes a failed initialisation on to the caller.
            await initialization;
            return;
        }

        Log.Warning($"The ad network did not report ready within {_config.InitializationWait.TotalSeconds:0.#} s; going on without waiting");
        initialization.Forget("Ad network initialisation");
    }

    public Task Bootstrap()
    {
        _interAfterRewardDelay = kInterAfterRewardDelay;
        _bannerEnabled = _remoteConfigService.GetValue("bannerEnabled").BoolValue;
        return Task.CompletedTask;
    }

    public Task<bool> TryShowInterstitial()
    {
        var sinceReward = (_loop.Clock.GetLocalNow() - _rewardedLastShowTime).TotalSeconds;
        // With the pause at 20, a reward 12 seconds ago refuses the interstitial without asking
        // the adapter; at exactly 20 seconds it goes through.
        if (sinceReward < _interAfterRewardDelay || !IsAdsEnabled)
            return Task.FromResult(false);
        return _adsAdapter.TryShowInterstitial();
    }

    public async Task<bool> TryShowRewarded()
    {
        if (!IsAdsEnabled)
            return false;
        if (!await _adsAdapter.TryShowRewarded())
            return false;
        // Stamped once the adapter's show has returned true, so the pause runs from the end of
        // that call; a show that returns false starts no pause.
        _rewardedLastShowTime = _loop.Clock.GetLocalNow();
        return true;
    }

    public void ShowDebugMenu() => _adsAdapter.ShowDebugMenu();

    public void ShowBanner()
    {
        if (!IsAdsEnabled || !_bannerEnabled)
            return;
        // Kept as state beside the signal because a BannerOffsetProvider that wakes later reads it
        // through IsBannerActive.
        _isBannerActive = true;
        _adsAdapter.ShowBanner();
        _signalBus.Fire<BannerShowSignal>();
    }

    /// <summary>
    /// Not gated by the enabled switch: SetAdsEnabled(false) turns the switch off first and still
    /// needs this to run.
    /// </summary>
    public void HideBanner()
    {
        _isBannerActive = false;
        _adsAdapter.HideBanner();
        _signalBus.Fire<BannerHideSignal>();
    }

    public AdRect GetBannerLayout() => _adsAdapter.GetBannerLayout();

    public void SetAdsEnabled(bool state)
    {
        IsAdsEnabled = state;
        if (!state)
            HideBanner();
    }
}
