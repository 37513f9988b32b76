/*
 * Runs AdsService on a headless loop with a virtual clock and checks when it lets interstitials,
 * rewarded ads and the banner through. Make wires the service to a fake adapter, a real signal bus
 * and a fixed remote config, then hands all of them back, so a test acts on the service and reads
 * the effects elsewhere. Those effects are the adapter's Calls and the Signals list, both in order
 * of arrival, and a test clears them once its preparation is done. Async calls go through
 * host.RunUntil, which drives the loop until the task ends and returns its result.
 */
using Glimra.Ads;
using Glimra.Engine.Signals;
using Glimra.Platform;
using Glimra.Fakes;
using Glimra.Testing;

namespace Glimra.Tests.Ads;

public class AdsServiceTests
{
    private sealed class FakeAdapter : IAdsAdapter
    {
        /// <summary>
        /// Only shows, hides and the debug menu leave an entry; initialising and asking for
        /// availability, layout or consent do not, so expected lists need not mention them.
        /// </summary>
        public List<string> Calls { get; } = [];

        public bool RewardGranted { get; set; } = true;

        /// <summary>
        /// Stays pending until a test completes it, so Initialize does not finish by itself.
        /// </summary>
        public TaskCompletionSource Initialization { get; } = new();

        public Task Initialize() => Initialization.Task;

        public Task<bool> TryShowInterstitial()
        {
            Calls.Add("inter");
            return Task.FromResult(true);
        }

        public bool IsInterstitialAvailable() => true;

        public Task<bool> TryShowRewarded()
        {
            Calls.Add("rewarded");
            return Task.FromResult(RewardGranted);
        }

        public bool IsRewardedAvailable() => true;

        public void ShowBanner() => Calls.Add("show banner");

        public void HideBanner() => Calls.Add("hide banner");

        public AdRect GetBannerLayout() => new(0, 0, 320, 50);

        public void ShowDebugMenu() => Calls.Add("debugger");

        public bool HasUserConsent() => true;
    }

    private sealed record Setup(AdsService Service, FakeAdapter Adapter, SignalBus Bus, List<string> Signals);

    /// <summary>
    /// The subscriptions come before the service is built, so no signal it sends can be missed.
    /// Both unit id sets are equal, which keeps the tests independent of the set the service picks.
    /// The banner flag is text because the remote config holds strings.
    /// </summary>
    private static Setup Make(HeadlessHost host, string bannerEnabled = "true")
    {
        var bus = new SignalBus();
        bus.DeclareSignal<BannerShowSignal>().OptionalSubscriber();
        bus.DeclareSignal<BannerHideSignal>().OptionalSubscriber();
        bus.DeclareSignal<InterShownSignal>().OptionalSubscriber();
        var signals = new List<string>();
        bus.Subscribe<BannerShowSignal>(() => signals.Add("show"));
        bus.Subscribe<BannerHideSignal>(() => signals.Add("hide"));
        bus.Subscribe<InterShownSignal>(s => signals.Add("inter " + s.showsCount));
        var adapter = new FakeAdapter();
        var config = new AdsConfig("key", new AdsUnitsIds("r", "i", "b"), new AdsUnitsIds("r", "i", "b"));
        var remote = new FixedRemoteConfig(new Dictionary<string, string> { ["bannerEnabled"] = bannerEnabled });
        return new Setup(new AdsService(adapter, bus, remote, config, host.Loop), adapter, bus, signals);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 19.9 seconds is still blocked, exactly 20 is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData(19.9, false)]
    [InlineData(20.0, true)]
    public void AnInterstitialWaitsTwentySecondsAfterAGrantedReward(double secondsLater, bool adapterAsked)
    {
        using var host = new HeadlessHost();
        var ads = Make(host);
        host.RunUntil(ads.Service.Bootstrap());
        Assert.True(host.RunUntil(ads.Service.TryShowInterstitial())); // the first is never blocked
        Assert.True(host.RunUntil(ads.Service.TryShowRewarded()));
        // Drops the "inter" and "rewarded" entries made so far, so the last assertion sees only
        // the show tried after the wait.
        ads.Adapter.Calls.Clear();

        host.Clock.Advance(TimeSpan.FromSeconds(secondsLater));
        Assert.Equal(adapterAsked, host.RunUntil(ads.Service.TryShowInterstitial()));
        Assert.Equal(adapterAsked ? ["inter"] : [], ads.Adapter.Calls);
    }

    [Fact]
    public void ARewardNotGrantedDoesNotBlockTheNextInterstitial()
    {
        using var host = new HeadlessHost();
        var ads = Make(host);
        host.RunUntil(ads.Service.Bootstrap());
        // With no reward granted no wait begins: the interstitial below passes without the clock
        // being advanced by the test.
        ads.Adapter.RewardGranted = false;
        Assert.False(host.RunUntil(ads.Service.TryShowRewarded()));
        Assert.True(host.RunUntil(ads.Service.TryShowInterstitial()));
    }

    [Theory]
    [InlineData("true", true, false, false)] // before bootstrap
    [InlineData("false", true, true, false)] // remote flag off
    [InlineData("true", false, true, false)] // switch off
    [InlineData("true", true, true, true)]
    public void TheBannerShowsOnlyWhenSwitchAndRemoteFlagAllow(string flag, bool adsEnabled, bool bootstrapped, bool shows)
    {
        using var host = new HeadlessHost();
        var ads = Make(host, flag);
        if (bootstrapped)
            host.RunUntil(ads.Service.Bootstrap());
        if (!adsEnabled)
            ads.Service.SetAdsEnabled(false);
        // Bootstrapping and the switch may leave entries of their own; only those of ShowBanner
        // count here.
        ads.Adapter.Calls.Clear();
        ads.Signals.Clear();

        ads.Service.ShowBanner();

        // State, adapter call and signal must agree: a refused show leaves all three untouched.
        Assert.Equal(shows, ads.Service.IsBannerActive);
        Assert.Equal(shows ? ["show banner"] : [], ads.Adapter.Calls);
        Assert.Equal(shows ? ["show"] : [], ads.Signals);
    }

    [Fact]
    public void HidingAlwaysReachesTheAdapterAndTurningAdsBackOnShowsNothing()
    {
        using var host = new HeadlessHost();
        var ads = Make(host);
        // Neither a bootstrap nor a shown banner is needed for a hide to reach the adapter and
        // send its signal.
        ads.Service.HideBanner();
        Assert.Equal(["hide banner"], ads.Adapter.Calls);
        Assert.Equal(["hide"], ads.Signals);

        host.RunUntil(ads.Service.Bootstrap());
        ads.Service.ShowBanner();
        // Switching off hides the banner, which gives the second "hide"; switching on again adds
        // nothing.
        ads.Service.SetAdsEnabled(false);
        ads.Service.SetAdsEnabled(true);
        Assert.False(ads.Service.IsBannerActive);
        Assert.Equal(["hide", "show", "hide"], ads.Signals);
    }

    [Fact]
    public void MonetizationCountsTheInterstitialsOfTheRun()
    {
        using var host = new HeadlessHost();
        var ads = Make(host);
        host.RunUntil(ads.Service.Bootstrap());
        // The count belongs to the AdsMonetizationService instance: two shows give 1 and 2, and a
        // new instance on the same bus and service starts again at 1.
        var monetization = new AdsMonetizationService(ads.Bus, ads.Service);
        host.RunUntil(monetization.TryShowInterstitial());
        host.RunUntil(monetization.TryShowInterstitial());
        Assert.Equal(["inter 1", "inter 2"], ads.Signals);
        host.RunUntil(new AdsMonetizationService(ads.Bus, ads.Service).TryShowInterstitial());
        Assert.Equal("inter 1", ads.Signals[^1]);
    }

    [Fact]
    public void StartUpStopsWaitingForTheAdNetworkAfterTheConfiguredWait()
    {
        using var host = new HeadlessHost();
        var ads = Make(host);
        var started = host.Clock.GetUtcNow();
        // The adapter's initialisation is still pending, so only the time limit can end this task.
        // The lower bound of 5 seconds proves that it waited, and the extra 0.1 leaves room for
        // the loop's steps.
        var preBootstrap = ads.Service.PreBootstrap();
        host.RunUntil(preBootstrap);
        Assert.InRange(host.Clock.GetUtcNow() - started, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5.1));
        ads.Adapter.Initialization.SetResult();
    }
}
