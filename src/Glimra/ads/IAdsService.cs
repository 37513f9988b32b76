using Glimra.Platform;

namespace Glimra.Ads;

/// <summary>The app's one door to advertising: the ads switch, the remote banner flag and the after-reward pause.</summary>
public interface IAdsService
{
    bool IsAdsEnabled { get; }

    bool IsInterstitialAvailable { get; }

    bool IsRewardedAvailable { get; }

    bool IsBannerActive { get; }

    /// <summary>The ad network's initialisation.</summary>
    Task PreBootstrap();

    /// <summary>Reads the remote values; completes at once.</summary>
    Task Bootstrap();

    Task<bool> TryShowInterstitial();

    /// <summary>True only when a rewarded ad was shown and its reward granted.</summary>
    Task<bool> TryShowRewarded();

    void ShowDebugMenu();

    /// <summary>Shows the bottom banner when the ads switch and the remote banner flag allow it.</summary>
    void ShowBanner();

    /// <summary>Hides the bottom banner, whatever its state.</summary>
    void HideBanner();

    AdRect GetBannerLayout();

    void SetAdsEnabled(bool state);
}
