/*
 * Tells subscribers that AdsService has hidden the banner; carries no data.
 */
namespace Glimra.Ads;

public sealed class BannerHideSignal;
