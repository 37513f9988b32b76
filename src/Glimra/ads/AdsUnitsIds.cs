/*
 * Groups the rewarded, interstitial and banner unit ids, compared by value.
 */
namespace Glimra.Ads;

public sealed record AdsUnitsIds(string rewardedId, string interstitialId, string bannerId);
