/*
 * Supplies the interstitial's SDK calls, callbacks and texts to FullScreenAppLovinAd, the base it
 * shares with the rewarded ad.
 */
using Glimra.Engine.Loop;
using Glimra.Platform;
using Quillmoor.Analytics;

namespace Glimra.Ads;

public sealed class AppLovinInterstitial(IAnalyticsService analyticsService, IAdMediationSdk sdk, AdMediationCallbacks callbacks, MainLoop loop)
    : FullScreenAppLovinAd(analyticsService, sdk, callbacks.Interstitial, FullScreenAdTexts.Interstitial, loop)
{
    public override AdFormat Format => AdFormat.Interstitial;

    public override bool IsAvailable(string adUnitId) => Sdk.IsInterstitialReady(adUnitId);

    protected override void LoadOnSdk(string adUnitId) => Sdk.LoadInterstitial(adUnitId);

    protected override void ShowOnSdk(string adUnitId) => Sdk.ShowInterstitial(adUnitId);

    /// <summary>
    /// Closing is enough to count as shown, unlike the rewarded ad, whose result depends on a
    /// reward received earlier.
    /// </summary>
    protected override bool ClosedResult() => true;
}
