/*
 * Plays the ad SDK's side by hand to check how AppLovinAdsAdapter turns SDK callbacks into
 * answers, reloads and analytics events. Initialized brings an adapter through start-up and
 * returns it with the scripted SDK and the recording analytics. A test then marks units as ready,
 * calls the adapter, raises callbacks in the order a real ad would and lets the host run the loop.
 * What the adapter asked for is read from sdk.Calls, what it reported from analytics.Events; both
 * already hold start-up entries, which tests clear or count in.
 */
using Glimra.Fakes;
using Glimra.Ads;
using Glimra.Engine.Logging;
using Glimra.Platform;
using Glimra.Testing;

namespace Glimra.Tests.Ads;

public class AppLovinAdsAdapterTests
{
    /// <summary>
    /// The arguments are rewarded, interstitial and banner, in that order. Initialized passes a
    /// second set, "x", "y", "z", that must not turn up in the SDK's calls.
    /// </summary>
    private static readonly AdsUnitsIds Units = new("rewarded-unit", "inter-unit", "banner-unit");

    /// <summary>
    /// Initialize has to start before the callback is raised, and its task is awaited only
    /// afterwards, since the callback is what completes it. The extra frame gives work left on the
    /// loop a turn before a test looks at the calls.
    /// </summary>
    private static (AppLovinAdsAdapter Adapter, ScriptedAdSdk Sdk, RecordingAnalytics Analytics) Initialized(HeadlessHost host)
    {
        var sdk = new ScriptedAdSdk();
        var analytics = new RecordingAnalytics();
        var adapter = new AppLovinAdsAdapter(new AdsConfig("sdk-key", Units, new AdsUnitsIds("x", "y", "z")), analytics, sdk, host.Loop);
        var initialize = adapter.Initialize();
        sdk.Callbacks.SdkInitialized!();
        host.RunUntil(initialize);
        host.RunFrames(1);
        return (adapter, sdk, analytics);
    }

    private static List<string> Events(RecordingAnalytics analytics) => [.. analytics.Events.Select(e => e.Name)];

    [Fact]
    public void InitialisationLoadsBothFullScreenAdsAndPlacesTheBanner()
    {
        using var host = new HeadlessHost();
        var (_, sdk, analytics) = Initialized(host);
        Assert.Equal("sdk-key", sdk.SdkKey);
        // The order is part of the check: the SDK is initialised first, then the interstitial and
        // the rewarded ad are loaded, and the banner is created before it is styled.
        Assert.Equal(
            ["initialize", "load inter-unit", "load rewarded-unit", "create banner banner-unit", "banner adaptive_banner=true", "banner colour 36,39,49"],
            sdk.Calls);
        Assert.Equal(["applovin_inter_load_start", "applovin_rewarded_load_start"], Events(analytics));
    }

    [Fact]
    public void FailedLoadsRetryAfterGrowingWaitsAndASuccessResetsThem()
    {
        using var host = new HeadlessHost();
        var (_, sdk, _) = Initialized(host);
        var attempts = new List<double>();
        var start = host.Clock.GetUtcNow();
        // Reports one failed load and runs the loop until the next load request, noting the
        // seconds between. Start is reset each time, so an entry is a single wait and not a
        // running total. Rounding hides the loop's small steps, and the 70 second limit lies above
        // the longest expected wait.
        void Fail()
        {
            sdk.Callbacks.Interstitial.LoadFailed!("inter-unit", new AdError(204, "no fill"));
            var before = sdk.Calls.Count(c => c == "load inter-unit");
            host.RunUntil(() => sdk.Calls.Count(c => c == "load inter-unit") > before, TimeSpan.FromSeconds(70));
            attempts.Add(Math.Round((host.Clock.GetUtcNow() - start).TotalSeconds));
            start = host.Clock.GetUtcNow();
        }

        for (var i = 0; i < 10; i++)
            Fail();
        // The n-th wait is n squared seconds, capped at 60: the seventh is 49, the eighth would be
        // 64 and becomes 60.
        Assert.Equal([1, 4, 9, 16, 25, 36, 49, 60, 60, 60], attempts);

        sdk.Callbacks.Interstitial.Loaded!("inter-unit");
        sdk.Callbacks.Interstitial.Hidden!("inter-unit");
        host.RunFrames(1);
        // 12 is the load at start-up, ten retries and the one after the close.
        Assert.Equal(12, sdk.Calls.Count(c => c == "load inter-unit")); // reload after the close has no wait
    }

    [Fact]
    public void ASecondShowEndsTheFirstCallersWaitWithFalse()
    {
        using var host = new HeadlessHost();
        var (adapter, sdk, _) = Initialized(host);
        sdk.ReadyUnits.Add("inter-unit");
        // Neither task is awaited yet, so the second show begins while the first is still open.
        var first = adapter.TryShowInterstitial();
        var second = adapter.TryShowInterstitial();
        // Checked before the loop runs again: the second call itself must have ended the first
        // wait.
        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(host.RunUntil(first));

        // One close answers the caller still waiting, here the second, with true.
        sdk.Callbacks.Interstitial.Hidden!("inter-unit");
        Assert.True(host.RunUntil(second));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ARewardedShowCountsOnlyWithTheRewardBeforeTheClose(bool rewardReported, bool expected)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var (adapter, sdk, analytics) = Initialized(host);
        sdk.ReadyUnits.Add("rewarded-unit");
        analytics.Events.Clear();

        var show = adapter.TryShowRewarded();
        sdk.Callbacks.Rewarded.Displayed!("rewarded-unit");
        // The reward has to arrive before Hidden, because the close is what settles the answer.
        if (rewardReported)
            sdk.Callbacks.Rewarded.RewardReceived!("rewarded-unit", new AdReward("coins", 5));
        sdk.Callbacks.Rewarded.Hidden!("rewarded-unit");

        Assert.Equal(expected, host.RunUntil(show));
        // The events are the same with and without a reward; only the answer and the log line
        // differ. The closing load start is the reload for the next show.
        Assert.Equal(["applovin_rewarded_show", "applovin_rewarded_shown", "applovin_rewarded_closed", "applovin_rewarded_load_start"], Events(analytics));
        Assert.Equal(rewardReported, log.Contains(LogLevel.Information, "ApplovinAdsAdapter: reward received coins 5"));
    }

    [Fact]
    public void ARewardedShowClosedWithoutRewardAfterARewardedOneCountsForNothing()
    {
        using var host = new HeadlessHost();
        var (adapter, sdk, _) = Initialized(host);
        sdk.ReadyUnits.Add("rewarded-unit");
        bool Show(bool rewardReported)
        {
            var show = adapter.TryShowRewarded();
            sdk.Callbacks.Rewarded.Displayed!("rewarded-unit");
            if (rewardReported)
                sdk.Callbacks.Rewarded.RewardReceived!("rewarded-unit", new AdReward("coins", 5));
            sdk.Callbacks.Rewarded.Hidden!("rewarded-unit");
            return host.RunUntil(show);
        }

        // The elements are evaluated from left to right, so the show without a reward runs between
        // two rewarded ones. A reward remembered from the first show would turn the second answer
        // into true.
        var results = new[] { Show(rewardReported: true), Show(rewardReported: false), Show(rewardReported: true) };

        Assert.Equal([true, false, true], results);
    }

    [Fact]
    public void NothingReadyAnswersFalseWithoutEventsAndADisplayFailureReloads()
    {
        using var host = new HeadlessHost();
        var (adapter, sdk, analytics) = Initialized(host);
        analytics.Events.Clear();
        // No unit is in ReadyUnits, so the adapter answers false and reports no show event.
        Assert.False(host.RunUntil(adapter.TryShowInterstitial()));
        Assert.Empty(analytics.Events);

        sdk.ReadyUnits.Add("inter-unit");
        var show = adapter.TryShowInterstitial();
        sdk.Callbacks.Interstitial.DisplayFailed!("inter-unit", new AdError(-1, "broken"));
        Assert.False(host.RunUntil(show));
        host.RunFrames(1);
        // The load at start-up plus the reload after the display failure, which comes within a
        // single frame.
        Assert.Equal(2, sdk.Calls.Count(c => c == "load inter-unit"));
    }

    [Fact]
    public void ABannerRevenueReportsTwoImpressions()
    {
        using var host = new HeadlessHost();
        var (_, sdk, analytics) = Initialized(host);
        analytics.Events.Clear();
        sdk.Callbacks.Banner.RevenuePaid!("banner-unit", new AdInfo("banner-unit", "TestNetwork", 0.0042));

        Assert.Equal(["ad_impression", "custom_ad_impression"], Events(analytics));
        var parameters = analytics.Events[0].Parameters!;
        Assert.Equal("Banner", parameters["ad_format"]);
        Assert.Equal("AppLovinMAX", parameters["ad_platform"]);
        Assert.Equal("TestNetwork", parameters["ad_source"]);
        Assert.Equal("USD", parameters["currency"]);
        Assert.Equal(0.0042, parameters["value"]);
        // Both events carry the same dictionary instance, so the values checked on the first hold
        // for the second, and a change made for one would show in the other.
        Assert.Same(analytics.Events[0].Parameters, analytics.Events[1].Parameters);
    }

    [Fact]
    public void EveryShowOfTheBannerIsReportedAlsoWhileItIsAlreadyUp()
    {
        using var host = new HeadlessHost();
        var (adapter, sdk, analytics) = Initialized(host);
        analytics.Events.Clear();
        sdk.Calls.Clear();

        // The second call comes without a hide between and is still passed on and reported. The
        // hide reaches the SDK but sends no event: four calls, three events.
        adapter.ShowBanner();
        adapter.ShowBanner();
        adapter.HideBanner();
        adapter.ShowBanner();

        Assert.Equal(["show banner", "show banner", "hide banner", "show banner"], sdk.Calls);
        Assert.Equal(["applovin_banner_shown", "applovin_banner_shown", "applovin_banner_shown"], Events(analytics));
    }
}
