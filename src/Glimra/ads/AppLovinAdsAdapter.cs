/*
 * Connects the ads service to the mediation SDK through one interstitial, one rewarded ad and one
 * banner, which share a single callbacks object. Initialize must run first: it creates the three
 * ads, registers the callbacks and starts the SDK. When the SDK reports ready, the ads are loaded,
 * the banner is prepared and the returned task completes. Later calls pass the matching unit id to
 * the ad concerned.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Platform;
using Quillmoor.Analytics;

namespace Glimra.Ads;

/// <summary>The ad network adapter: one interstitial and one rewarded ad kept loaded, and the banner.</summary>
public sealed class AppLovinAdsAdapter : IAdsAdapter
{
    // Close to the panel colour (36, 39, 49), so the banner's edges blend into the app.
    private static readonly Color BannerColor = new(0.14117f, 0.15294f, 0.19215f, 1f);

    private readonly AdsConfig _config;
    private readonly IAnalyticsService _analyticsService;
    private readonly IAdMediationSdk _sdk;
    private readonly MainLoop _loop;
    private readonly AdMediationCallbacks _callbacks = new();
    private AdsUnitsIds _adsUnit = new("", "", "");
    private AppLovinInterstitial? _interstitial;
    private AppLovinRewarded? _rewarded;
    private AppLovinBanner? _banner;

    public AppLovinAdsAdapter(AdsConfig config, IAnalyticsService analyticsService, IAdMediationSdk sdk, MainLoop loop)
    {
        _config = config;
        _analyticsService = analyticsService;
        _sdk = sdk;
        _loop = loop;
    }

    /// <summary>
    /// The task completes only on the SDK's ready report and has no time limit of its own;
    /// AdsService.PreBootstrap bounds the wait.
    /// </summary>
    public Task Initialize()
    {
        Log.Info("ApplovinAdsAdapter: initializing start");
        _adsUnit = _config.AndroidUnitsIds;
        _interstitial = new AppLovinInterstitial(_analyticsService, _sdk, _callbacks, _loop);
        _rewarded = new AppLovinRewarded(_analyticsService, _sdk, _callbacks, _loop);
        _banner = new AppLovinBanner(_analyticsService, _sdk, _callbacks);
        var initialized = new TaskCompletionSource<bool>();
        // Subscribed before the SDK is started, so the ready report cannot arrive unheard.
        _callbacks.SdkInitialized += () =>
        {
            // Loading waits for the report, so a show requested between Initialize and this point
            // passes the Ready check with no load started yet.
            _interstitial.Load(_adsUnit.interstitialId);
            _rewarded.Load(_adsUnit.rewardedId);
            _banner.PreparePlacement(_adsUnit.bannerId, BannerColor, adaptive: true);
            // The Try form tolerates a repeated report, where SetResult would throw on the second
            // one.
            initialized.TrySetResult(true);
            Log.Info("ApplovinAdsAdapter: initializing completed");
        };
        _sdk.RegisterCallbacks(_callbacks);
        _sdk.SetSdkKey(_config.MAXSdkKey);
        _sdk.InitializeSdk();
        return initialized.Task;
    }

    /// <summary>
    /// Before Initialize this throws straight from the call, not through the returned task, because
    /// the method is not async; the availability queries answer false instead.
    /// </summary>
    public Task<bool> TryShowInterstitial() => Ready(_interstitial).TryShow(_adsUnit.interstitialId);

    public bool IsInterstitialAvailable() => _interstitial?.IsAvailable(_adsUnit.interstitialId) ?? false;

    public Task<bool> TryShowRewarded() => Ready(_rewarded).TryShow(_adsUnit.rewardedId);

    public bool IsRewardedAvailable() => _rewarded?.IsAvailable(_adsUnit.rewardedId) ?? false;

    public void ShowBanner() => _banner?.Show(_adsUnit.bannerId);

    /// <summary>
    /// Does nothing before Initialize, so ads can be switched off that early without an error.
    /// </summary>
    public void HideBanner() => _banner?.Hide(_adsUnit.bannerId);

    public AdRect GetBannerLayout() => _banner?.GetLayout(_adsUnit.bannerId) ?? default;

    public void ShowDebugMenu() => _sdk.ShowMediationDebugger();

    public bool HasUserConsent() => _sdk.HasUserConsent();

    private static T Ready<T>(T? ad)
        where T : class => ad ?? throw new InvalidOperationException("The ad network is not initialised yet.");
}
