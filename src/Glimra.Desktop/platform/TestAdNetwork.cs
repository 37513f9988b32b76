/*
 * Simulates loading, showing and paying for ads, with random draws deciding the outcomes. A load
 * waits on the main loop, then may put its unit id into _loaded; a show takes the id out again and
 * either reports a failure or hands the overlay the callbacks for reward and closing. Interstitial
 * and rewarded units share that one set. RegisterCallbacks belongs before loading or showing,
 * since those calls pick their callbacks at once.
 */
using Glimra.Engine.Device;
using Glimra.Engine.Loop;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>
/// A test-ad network drawn in the window: a 320×50 dp banner at the bottom centre, and
/// full-screen interstitial and rewarded ads with a countdown, a close button and a reward.
/// Loads fill or fail at a settable rate; every callback arrives on the main loop.
/// </summary>
public sealed class TestAdNetwork : IAdMediationSdk
{
    private readonly MainLoop _loop;
    private readonly TestAdNetworkOptions _options;
    private readonly Random _random;
    private readonly HashSet<string> _loaded = [];
    private readonly TestAdOverlay _overlay;
    private AdMediationCallbacks _callbacks = new();
    private string? _bannerUnit;

    public TestAdNetwork(MainLoop loop, UISystem ui, IDeviceInfo device, TestAdNetworkOptions options)
    {
        _loop = loop;
        _options = options;
        // Loads, shows and revenue all draw from this one generator, so a seed repeats its results
        // only when the calls draw in the same order.
        _random = new Random(options.Seed);
        _overlay = new TestAdOverlay(ui, device);
    }

    public void RegisterCallbacks(AdMediationCallbacks callbacks) => _callbacks = callbacks;

    public void SetSdkKey(string sdkKey) => Log.Info("Test ads: key set");

    /// <summary>
    /// Reads _callbacks when the delay ends, so callbacks registered during the wait are the ones
    /// told.
    /// </summary>
    public void InitializeSdk() => After(_options.InitializeSeconds, () => _callbacks.SdkInitialized?.Invoke());

    /// <summary>
    /// The callbacks are picked here, so registering new ones does not redirect a load already
    /// under way.
    /// </summary>
    public void LoadInterstitial(string adUnitId) => Load(adUnitId, _callbacks.Interstitial);

    public bool IsInterstitialReady(string adUnitId) => _loaded.Contains(adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(adUnitId, _callbacks.Interstitial, rewarded: false);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, _callbacks.Rewarded);

    public bool IsRewardedAdReady(string adUnitId) => _loaded.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, _callbacks.Rewarded, rewarded: true);

    public void CreateBanner(string adUnitId) => _bannerUnit = adUnitId;

    public void SetBannerExtraParameter(string adUnitId, string key, string value) => Log.Info($"Test ads: banner {key}={value}");

    public void SetBannerBackgroundColor(string adUnitId, Color color) => _overlay.BannerColor = color;

    public void ShowBanner(string adUnitId)
    {
        // Only the unit last given to CreateBanner can show, and a repeat call while the banner is
        // up reports no second revenue.
        if (adUnitId != _bannerUnit || _overlay.BannerVisible)
            return;
        _overlay.ShowBanner();
        After(0.1, () => _callbacks.Banner.RevenuePaid?.Invoke(adUnitId, Revenue(adUnitId, 0.0004)));
    }

    public void HideBanner(string adUnitId) => _overlay.HideBanner();

    public AdRect GetBannerLayout(string adUnitId) => _overlay.BannerVisible ? TestAdOverlay.BannerLayout(_overlay.ScreenDp) : default;

    public void ShowMediationDebugger() => _overlay.ShowDebugger(_loaded, _options);

    public bool HasUserConsent() => true;

    private void Load(string adUnitId, AdFormatCallbacks callbacks) =>
        After(_options.LoadSeconds, () =>
        {
            // The draw is at least 0 and below 1, so a rate of 1 always fills and a rate of 0
            // never does.
            if (_random.NextDouble() < _options.FillRate)
            {
                _loaded.Add(adUnitId);
                callbacks.Loaded?.Invoke(adUnitId);
            }
            else
            {
                callbacks.LoadFailed?.Invoke(adUnitId, new AdError(204, "No fill"));
            }
        });

    private void Show(string adUnitId, AdFormatCallbacks callbacks, bool rewarded)
    {
        // Removing the id is both the readiness test and the spending of the load: each show needs
        // a fresh load, even after the display failure below.
        if (!_loaded.Remove(adUnitId))
        {
            After(0, () => callbacks.DisplayFailed?.Invoke(adUnitId, new AdError(-23, "Ad not ready")));
            return;
        }

        if (_random.NextDouble() < _options.DisplayFailureRate)
        {
            After(0, () => callbacks.DisplayFailed?.Invoke(adUnitId, new AdError(-5201, "Test display failure")));
            return;
        }

        var countdown = rewarded ? _options.RewardedCountdownSeconds : _options.InterstitialCountdownSeconds;
        _overlay.ShowFullScreen(rewarded, countdown,
            onRewardEarned: () => callbacks.RewardReceived?.Invoke(adUnitId, new AdReward("coins", 10)),
            onClosed: () => callbacks.Hidden?.Invoke(adUnitId));
        // Invoked directly, so the caller hears of display and revenue before the show call
        // returns, while failures go through After.
        callbacks.Displayed?.Invoke(adUnitId);
        callbacks.RevenuePaid?.Invoke(adUnitId, Revenue(adUnitId, rewarded ? 0.012 : 0.006));
    }

    /// <summary>
    /// The factor runs from 0.5 up to 1.5, so a mean of 0.012 gives about 0.006 to 0.018, rounded
    /// to six decimals.
    /// </summary>
    private AdInfo Revenue(string adUnitId, double mean) => new(adUnitId, "GlimraTestNetwork", Math.Round(mean * (0.5 + _random.NextDouble()), 6));

    private void After(double seconds, Action action) => Later(seconds, action).Forget("Test ad network");

    private async Task Later(double seconds, Action action)
    {
        // The wait uses the loop's own delay, so the action's timing follows that loop's clock.
        await _loop.Delay(TimeSpan.FromSeconds(seconds));
        action();
    }
}
