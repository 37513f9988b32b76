/*
 * Drives the SDK's banner for the unit id given with each call. PreparePlacement creates and
 * styles it, and has to come before Show. Show tracks an analytics event and then displays it,
 * while revenue callbacks go to the inherited impression tracking.
 */
using Glimra.Engine.Media;
using Glimra.Platform;
using Quillmoor.Analytics;

namespace Glimra.Ads;

/// <summary>The one banner, at the bottom centre.</summary>
public sealed class AppLovinBanner : BaseAppLovinAd
{
    private readonly IAdMediationSdk _sdk;

    public AppLovinBanner(IAnalyticsService analyticsService, IAdMediationSdk sdk, AdMediationCallbacks callbacks)
        : base(analyticsService)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        _sdk = sdk;
        callbacks.Banner.RevenuePaid += TrackAdImpression;
    }

    public override AdFormat Format => AdFormat.Banner;

    public void PreparePlacement(string adUnitId, Color color, bool adaptive)
    {
        // Created first, since the next two calls configure the banner under this same id.
        _sdk.CreateBanner(adUnitId);
        _sdk.SetBannerExtraParameter(adUnitId, "adaptive_banner", adaptive ? "true" : "false");
        _sdk.SetBannerBackgroundColor(adUnitId, color);
    }

    public void Show(string adUnitId)
    {
        TrackEvent("banner_shown");
        _sdk.ShowBanner(adUnitId);
    }

    public void Hide(string adUnitId) => _sdk.HideBanner(adUnitId);

    public AdRect GetLayout(string adUnitId) => _sdk.GetBannerLayout(adUnitId);
}
