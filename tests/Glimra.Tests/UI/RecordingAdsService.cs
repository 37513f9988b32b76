/*
 * Stands in for the ads service and writes down banner calls in the order they arrive, so that
 * tests can assert the sequence. Ads count as enabled, but interstitials and rewarded ads are
 * unavailable and attempts to show them complete at once with false.
 */
using Glimra.Ads;
using Glimra.Platform;

namespace Glimra.Tests.UI;

internal sealed class RecordingAdsService : IAdsService
{
    public List<string> Calls { get; } = [];

    public bool IsAdsEnabled => true;

    public bool IsInterstitialAvailable => false;

    public bool IsRewardedAvailable => false;

    /// <summary>
    /// Follows the latest banner call, whereas Calls keeps the history, repeated calls included.
    /// </summary>
    public bool IsBannerActive { get; private set; }

    public Task PreBootstrap() => Task.CompletedTask;

    public Task Bootstrap() => Task.CompletedTask;

    public Task<bool> TryShowInterstitial() => Task.FromResult(false);

    public Task<bool> TryShowRewarded() => Task.FromResult(false);

    public void ShowDebugMenu()
    {
    }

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

    public AdRect GetBannerLayout() => new(0, 0, 320, 50);

    public void SetAdsEnabled(bool state)
    {
    }
}
