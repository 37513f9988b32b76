using Glimra.Engine.Media;

namespace Glimra.Platform;

/// <summary>
/// The ad mediation SDK: full-screen ads and a banner by unit id. Its callbacks arrive on the
/// main loop through the handlers given to <see cref="RegisterCallbacks"/>.
/// </summary>
public interface IAdMediationSdk
{
    void RegisterCallbacks(AdMediationCallbacks callbacks);

    /// <param name="sdkKey">A secret of the build: never log it.</param>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts initialisation; <see cref="AdMediationCallbacks.SdkInitialized"/> reports its end.</summary>
    void InitializeSdk();

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    /// <summary>Creates a hidden banner for the unit at the bottom centre of the screen.</summary>
    void CreateBanner(string adUnitId);

    void SetBannerExtraParameter(string adUnitId, string key, string value);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>The banner's rectangle in density-independent units (x, y from the top-left).</summary>
    AdRect GetBannerLayout(string adUnitId);

    void ShowMediationDebugger();

    bool HasUserConsent();
}
