namespace Glimra.Ads;

/// <summary>The app-level entry point for interstitials and rewarded ads.</summary>
public interface IAdsMonetizationService
{
    void Bootstrap();

    Task TryShowInterstitial();

    Task<bool> TryShowRewarded();
}
