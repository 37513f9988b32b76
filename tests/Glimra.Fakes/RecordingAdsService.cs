using Glimra.Ads;
using Glimra.Platform;

namespace Glimra.Fakes;

/// <summary>An ads service with no network: it records the banner calls and shows no ads.</summary>
public sealed class RecordingAdsService : IAdsService
{
    public List<string> Calls { get; } = [];

    public bool IsAdsEnabled { get; set; } = true;

    public bool IsInterstitialAvailable => false;

    public bool IsRewardedAvailable => false;

    public bool IsBannerActive { get; private set; }

    /// <summary>The banner's height in density-independent units while it shows; 0 keeps layouts where they are.</summary>
    public float BannerHeight { get; set; }

    public Task PreBootstrap() => Task.CompletedTask;

    public Task Bootstrap() => Task.CompletedTask;

    public Task<bool> TryShowInterstitial() => Task.FromResult(false);

    public Task<bool> TryShowRewarded() => Task.FromResult(false);

    public void ShowDebugMenu() => Calls.Add("debugger");

    public void ShowBanner()
    {
        IsBannerActive = true;
        Calls.Add("show");
    }

    public void HideBanner()
    {
        IsBannerActive = false;
        Calls.Add("hide");
    }

    public AdRect GetBannerLayout() => new(0, 0, 320, BannerHeight);

    public void SetAdsEnabled(bool state) => IsAdsEnabled = state;
}
