/*
 * Records requests and leaves the outcomes to the test, which fires the registered callbacks
 * itself and fills ReadyUnits to make ads available. Loading a unit does not make it ready, and
 * showing it does not use it up. Only InitializeSdk can fire a callback by itself, when
 * InitializeAtOnce is set.
 */
using Glimra.Engine.Media;
using Glimra.Platform;

namespace Glimra.Fakes;

/// <summary>An ad SDK the test drives: it records calls and fires the callbacks it is told to.</summary>
public sealed class ScriptedAdSdk : IAdMediationSdk
{
    /// <summary>
    /// Starts as a default instance, so it can be used before RegisterCallbacks; a later
    /// registration replaces the whole set.
    /// </summary>
    public AdMediationCallbacks Callbacks { get; private set; } = new();

    public List<string> Calls { get; } = [];

    /// <summary>
    /// One set serves interstitial and rewarded units alike, so an id put in here is ready as both.
    /// </summary>
    public HashSet<string> ReadyUnits { get; } = [];

    public AdRect BannerLayout { get; set; } = new(0, 0, 320, 50);

    public string? SdkKey { get; private set; }

    public void RegisterCallbacks(AdMediationCallbacks callbacks) => Callbacks = callbacks;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    /// <summary>Reports the SDK initialised at once, as a network that is ready would.</summary>
    public bool InitializeAtOnce { get; set; }

    public void InitializeSdk()
    {
        // Logged before the callback, so loads started by the handler are listed after
        // "initialize".
        Calls.Add("initialize");
        if (InitializeAtOnce)
            Callbacks.SdkInitialized?.Invoke();
    }

    public void LoadInterstitial(string adUnitId) => Calls.Add("load " + adUnitId);

    public bool IsInterstitialReady(string adUnitId) => ReadyUnits.Contains(adUnitId);

    public void ShowInterstitial(string adUnitId) => Calls.Add("show " + adUnitId);

    public void LoadRewardedAd(string adUnitId) => Calls.Add("load " + adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => ReadyUnits.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId) => Calls.Add("show " + adUnitId);

    public void CreateBanner(string adUnitId) => Calls.Add("create banner " + adUnitId);

    public void SetBannerExtraParameter(string adUnitId, string key, string value) => Calls.Add($"banner {key}={value}");

    public void SetBannerBackgroundColor(string adUnitId, Color color) => Calls.Add($"banner colour {color.R8},{color.G8},{color.B8}");

    /// <summary>
    /// Showing and hiding are logged without the unit id, unlike creation, so a test matches the
    /// bare text.
    /// </summary>
    public void ShowBanner(string adUnitId) => Calls.Add("show banner");

    public void HideBanner(string adUnitId) => Calls.Add("hide banner");

    public AdRect GetBannerLayout(string adUnitId) => BannerLayout;

    public void ShowMediationDebugger() => Calls.Add("debugger");

    public bool HasUserConsent() => true;
}
