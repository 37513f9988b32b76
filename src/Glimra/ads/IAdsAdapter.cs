/*
 * Offers full-screen shows as tasks with a yes-or-no result, while the banner is shown and hidden
 * without reporting any outcome.
 */
using Glimra.Platform;

namespace Glimra.Ads;

/// <summary>The ads service's view of the ad network.</summary>
public interface IAdsAdapter
{
    Task Initialize();

    Task<bool> TryShowInterstitial();

    bool IsInterstitialAvailable();

    Task<bool> TryShowRewarded();

    bool IsRewardedAvailable();

    void ShowBanner();

    void HideBanner();

    AdRect GetBannerLayout();

    void ShowDebugMenu();

    bool HasUserConsent();
}
