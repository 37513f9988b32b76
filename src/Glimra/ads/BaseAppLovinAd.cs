/*
 * Gives ad formats two routes into the analytics service: TrackEvent files step events under one
 * shared category, while TrackAdImpression reports revenue under separate categories. A subclass
 * supplies Format, which is read each time an impression is reported.
 */
using System.Globalization;
using Glimra.Platform;
using Quillmoor.Analytics;

namespace Glimra.Ads;

/// <summary>What every ad format shares: its step events and the paid-impression report.</summary>
public abstract class BaseAppLovinAd
{
    public const string EVENTS_CATEGORY = "applovin";

    private readonly IAnalyticsService _analyticsService;

    protected BaseAppLovinAd(IAnalyticsService analyticsService) => _analyticsService = analyticsService;

    public abstract AdFormat Format { get; }

    protected void TrackEvent(string action, IDictionary<string, object?>? parameters = null) =>
        _analyticsService.TrackEvent(EVENTS_CATEGORY, action, parameters);

    protected void TrackAdImpression(string adUnitId, AdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        var parameters = new Dictionary<string, object?>
        {
            ["ad_platform"] = "AppLovinMAX",
            ["ad_source"] = adInfo.NetworkName,
            ["ad_unit_name"] = adUnitId,
            ["ad_format"] = Format.ToString(),
            ["currency"] = "USD",
            ["value"] = adInfo.Revenue,
        };
        // Both events carry the same map instance, so an entry written into it while handling the
        // first is also seen by the second.
        _analyticsService.TrackEvent("ad", "impression", parameters);
        _analyticsService.TrackEvent("custom_ad", "impression", parameters);
    }

    /// <summary>
    /// Invariant culture keeps number formatting in log lines independent of the machine's locale.
    /// </summary>
    protected static string Format2(string pattern, object first, object second) =>
        string.Format(CultureInfo.InvariantCulture, pattern, first, second);
}
