/*
 * Supplies the rewarded ad's SDK calls to FullScreenAppLovinAd and adds the reward to its outcome.
 * The reward callback only sets a flag, and ClosedResult later turns that flag into the result of
 * the show. The displayed callback just logs and tracks an event.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Platform;
using Quillmoor.Analytics;

namespace Glimra.Ads;

/// <summary>A rewarded ad: a show counts only when the reward came before the close.</summary>
public sealed class AppLovinRewarded : FullScreenAppLovinAd
{
    /// <summary>
    /// Carries the reward from its callback to ClosedResult, which clears it.
    /// </summary>
    private bool _isRewarded;

    public AppLovinRewarded(IAnalyticsService analyticsService, IAdMediationSdk sdk, AdMediationCallbacks callbacks, MainLoop loop)
        : base(analyticsService, sdk, callbacks?.Rewarded!, FullScreenAdTexts.Rewarded, loop)
    {
        callbacks!.Rewarded.Displayed += OnDisplayed;
        callbacks.Rewarded.RewardReceived += OnRewardReceived;
    }

    public override AdFormat Format => AdFormat.Rewarded;

    public override bool IsAvailable(string adUnitId) => Sdk.IsRewardedAdReady(adUnitId);

    protected override void LoadOnSdk(string adUnitId) => Sdk.LoadRewardedAd(adUnitId);

    protected override void ShowOnSdk(string adUnitId) => Sdk.ShowRewardedAd(adUnitId);

    protected override bool ClosedResult()
    {
        // Copied before the reset so that one reward pays for one show: reward then close gives
        // true, and a following close without a reward gives false.
        var rewarded = _isRewarded;
        _isRewarded = false;
        return rewarded;
    }

    private void OnDisplayed(string adUnitId)
    {
        Log.Info("ApplovinAdsAdapter: rewarded displayed");
        TrackEvent("rewarded_shown");
    }

    private void OnRewardReceived(string adUnitId, AdReward reward)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ApplovinAdsAdapter: reward received {0}", reward));
        _isRewarded = true;
    }
}
