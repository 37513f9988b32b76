/*
 * Holds the strings that let different full-screen formats run through one load-and-show flow,
 * which picks each text by its role. The two failure lines are format patterns: {0} takes the
 * error code and {1} the message.
 */
namespace Glimra.Ads;

/// <summary>The event names and log lines of one full-screen format.</summary>
public sealed record FullScreenAdTexts(
    string LoadStartEvent,
    string LoadedEvent,
    string LoadFailedEvent,
    string ShowEvent,
    string ClickedEvent,
    string ClosedEvent,
    string LoadStartLine,
    string LoadedLine,
    string LoadFailedLine,
    string DisplayFailedLine,
    string ClickedLine,
    string DismissedLine)
{
    /// <summary>
    /// Arguments are positional and all strings, so a swapped pair still compiles. The sixth is
    /// ClosedEvent: "inter_shown" is sent when the ad closes, "inter_show" when the show starts.
    /// </summary>
    public static FullScreenAdTexts Interstitial { get; } = new(
        "inter_load_start", "inter_load_success", "inter_load_fail", "inter_show", "inter_clicked", "inter_shown",
        "ApplovinAdsAdapter: inter loading start",
        "ApplovinAdsAdapter: inter loading completed",
        "ApplovinAdsAdapter: inter loading failed with code {0}: {1}",
        "ApplovinAdsAdapter: inter failed to display with code {0}: {1}",
        "ApplovinAdsAdapter: inter clicked",
        "ApplovinAdsAdapter: inter dismissed");

    public static FullScreenAdTexts Rewarded { get; } = new(
        "rewarded_load_start", "rewarded_load_success", "rewarded_load_fail", "rewarded_show", "rewarded_clicked", "rewarded_closed",
        "ApplovinAdsAdapter: rewarded loading start",
        "ApplovinAdsAdapter: rewarded loading completed",
        "ApplovinAdsAdapter: rewarded loading failed with code {0}: {1}",
        "ApplovinAdsAdapter: rewarded failed to display with code {0}: {1}",
        "ApplovinAdsAdapter: rewarded clicked",
        "ApplovinAdsAdapter: rewarded dismissed");
}
