namespace Glimra.Platform;

/// <summary>Everything the ad SDK reports, by format.</summary>
public sealed class AdMediationCallbacks
{
    public Action? SdkInitialized { get; set; }

    public AdFormatCallbacks Interstitial { get; } = new();

    public AdFormatCallbacks Rewarded { get; } = new();

    public AdFormatCallbacks Banner { get; } = new();
}
