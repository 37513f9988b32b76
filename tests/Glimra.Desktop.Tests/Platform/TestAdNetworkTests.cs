/*
 * Exercises TestAdNetwork on a headless loop, with no window. A test builds an AdScene, calls load
 * and show on its network, moves the scene's clock and then checks two things: the callback texts
 * collected in Events, and the ad nodes that UiDriver finds in the UI. Callbacks and countdowns
 * need frames, so time has to be advanced between a call and the check of its effect. The scene
 * fixes the screen size and density that the banner figures are worked out from.
 */
using Glimra.Desktop.Platform;
using Glimra.Engine.Device;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.Platform;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Platform;

public sealed class TestAdNetworkTests
{
    [Fact]
    public void AnInterstitialCountsDownBeforeItCanBeClosed()
    {
        using var ads = new AdScene();
        ads.Network.InitializeSdk();
        ads.Network.LoadInterstitial("i");
        ads.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["initialized", "inter loaded"], ads.Events);
        // Readiness is spent by showing: it is true after the load and false as soon as
        // ShowInterstitial returns, before another frame has run.
        Assert.True(ads.Network.IsInterstitialReady("i"));

        ads.Network.ShowInterstitial("i");
        Assert.False(ads.Network.IsInterstitialReady("i"));
        Assert.Contains("Test interstitial", ads.Driver.VisibleTexts());
        Assert.Null(ads.Driver.TryFind("TestAdClose"));
        // The close button is absent right after the show; 5.1 seconds lie just past the
        // five-second countdown, so the click finds it.
        ads.Host.Advance(TimeSpan.FromSeconds(5.1));
        ads.Driver.Click("TestAdClose");

        Assert.Equal(["initialized", "inter loaded", "inter displayed", "inter revenue GlimraTestNetwork", "inter hidden"], ads.Events);
        Assert.Null(ads.Driver.TryFind("TestFullScreenAd"));
    }

    /// <summary>
    /// Guards the countdown against a long gap between two frames, which must not count as time the
    /// ad was watched.
    /// </summary>
    [Fact]
    public void OneStalledFrameDoesNotRunTheCountdownOut()
    {
        using var ads = new AdScene();
        ads.Network.LoadInterstitial("i");
        ads.Host.Advance(TimeSpan.FromSeconds(1));
        ads.Network.ShowInterstitial("i");
        ads.Host.RunFrames(1);

        // Moving the clock without running frames makes the next Tick see all five seconds as one
        // step. If the countdown took that step in full, TestAdClose would appear; instead the
        // text must still read "Close in 5 s".
        ads.Host.Clock.Advance(TimeSpan.FromSeconds(5));
        ads.Host.Loop.Tick();
        ads.Host.RunFrames(1);

        Assert.Null(ads.Driver.TryFind("TestAdClose"));
        Assert.Contains("Close in 5 s", ads.Driver.VisibleTexts());
    }

    /// <summary>
    /// At 10.2 seconds the ad has run to its end and the reward comes before the hidden event. At 3
    /// seconds the ad can already be closed, but "rewarded hidden" arrives without a reward.
    /// </summary>
    [Theory]
    [InlineData(10.2, true)]
    [InlineData(3, false)]
    public void ARewardedAdRewardsOnlyAWatchToTheEnd(double watched, bool rewarded)
    {
        using var ads = new AdScene();
        ads.Network.LoadRewardedAd("r");
        ads.Host.Advance(TimeSpan.FromSeconds(1));
        ads.Network.ShowRewardedAd("r");
        ads.Host.Advance(TimeSpan.FromSeconds(watched));
        ads.Driver.Click("TestAdClose");

        Assert.Equal(rewarded, ads.Events.Contains("rewarded reward 10"));
        Assert.Equal("rewarded hidden", ads.Events[^1]);
    }

    [Fact]
    public void AShowWithNothingLoadedFailsToDisplayAndTheBannerIsThreeTwentyByFiftyAtTheBottom()
    {
        using var ads = new AdScene();
        ads.Network.ShowInterstitial("i");
        // The failure is read after two frames. InitializeSdk was not called here, so the list
        // holds the failure alone, without "initialized".
        ads.Host.RunFrames(2);
        Assert.Equal(["inter display failed -23"], ads.Events);

        ads.Network.CreateBanner("b");
        // Creating a banner gives it no place yet; the layout stays default until ShowBanner.
        Assert.Equal(default, ads.Network.GetBannerLayout("b"));
        ads.Network.ShowBanner("b");
        // The layout is in density-independent units: 450×900 pixels at 1.5 are 300×600 units, so
        // x is (300 - 320) / 2 = -10 and y is 550. In pixels that makes 480 by 75, ending at 900.
        Assert.Equal(new AdRect((300 - 320) / 2f, 600 - 50, 320, 50), ads.Network.GetBannerLayout("b"));
        var banner = ads.Ui.ScreenRect(ads.Driver.Find("TestBanner").RectTransform);
        Assert.Equal(480, banner.Width, 1);
        Assert.Equal(75, banner.Height, 1);
        Assert.Equal(900, banner.YMax, 1);
        ads.Network.HideBanner("b");
        Assert.Null(ads.Driver.TryFind("TestBanner"));
    }

    [Theory]
    [InlineData(450, 900, 1.5f)]
    [InlineData(450, 900, 0.6f)]
    [InlineData(360, 640, 0.6f)]
    [InlineData(1280, 720, 0.6f)]
    public void TheBannerCaptionIsOneLineInsideTheBannerAtEveryWindowSize(int width, int height, float density)
    {
        using var ads = new AdScene();
        // 0.6 is a 96-DPI desktop screen: the banner is 192 by 30 pixels there.
        ads.Device.ScaledDensity = density;
        // The device and the UI hold separate screen sizes and no platform phase runs here to keep
        // them equal, so both are set before the banner is made.
        ads.Device.SetScreenSize(width, height);
        ads.Ui.SetScreenSize(width, height);
        ads.Network.CreateBanner("b");
        ads.Network.ShowBanner("b");
        ads.Host.RunFrames(2);

        var banner = ads.Ui.ScreenRect(ads.Driver.Find("TestBanner").RectTransform);
        var captionNode = ads.Driver.Find("TestBannerText");
        var caption = captionNode.GetComponent<Text>()!;
        var box = ads.Ui.ScreenRect(captionNode.RectTransform);

        Assert.Equal(1, caption.LineCount);
        Assert.False(caption.IsTruncated, $"\"{caption.GetLine(0)}\" is cut");
        Assert.True(caption.PreferredWidth <= captionNode.RectTransform.Rect.Width + 0.01f, "the caption fits beside the mark");
        Assert.True(caption.FontSize * 1.2f <= captionNode.RectTransform.Rect.Height, "a line fits the banner's height");
        // The caption is compared with the banner and not with the window, because at 450 pixels
        // and density 1.5 the 480-pixel banner is wider than the window.
        Assert.True(box.X >= banner.X && box.XMax <= banner.XMax, $"the caption ({box}) stays in the banner ({banner})");
    }

    /// <summary>The test network on a 450×900 screen at density 1.5, noting every callback it makes.</summary>
    private sealed class AdScene : IDisposable
    {
        private readonly string _dir = Directory.CreateTempSubdirectory("glimra-ads-").FullName;

        /// <summary>
        /// Host and Events have initialisers, which run before this body, so the loop is ready for
        /// the UI and the network.
        /// </summary>
        public AdScene()
        {
            Ui = new UISystem(Host.Loop);
            Ui.SetScreenSize(450, 900);
            Device = new DeviceInfo(new DataDirectory(_dir));
            Device.SetScreenSize(450, 900);
            Device.ScaledDensity = 1.5f;
            Network = new TestAdNetwork(Host.Loop, Ui, Device, new TestAdNetworkOptions { Seed = 1 });
            var callbacks = new AdMediationCallbacks { SdkInitialized = () => Events.Add("initialized") };
            // The loop variables are new in each pass, so the handlers keep their own format's
            // name as the prefix of the texts they add.
            foreach (var (name, format) in new[] { ("inter", callbacks.Interstitial), ("rewarded", callbacks.Rewarded), ("banner", callbacks.Banner) })
            {
                format.Loaded = _ => Events.Add(name + " loaded");
                format.Displayed = _ => Events.Add(name + " displayed");
                format.Hidden = _ => Events.Add(name + " hidden");
                format.RewardReceived = (_, reward) => Events.Add($"{name} reward {reward.Amount}");
                format.RevenuePaid = (_, info) => Events.Add($"{name} revenue {info.NetworkName}");
                format.DisplayFailed = (_, error) => Events.Add($"{name} display failed {error.Code}");
            }

            Network.RegisterCallbacks(callbacks);
            Driver = new UiDriver(Host, Ui);
        }

        public HeadlessHost Host { get; } = new();

        public UISystem Ui { get; }

        public DeviceInfo Device { get; }

        public TestAdNetwork Network { get; }

        public List<string> Events { get; } = [];

        public UiDriver Driver { get; }

        /// <summary>
        /// The UI is built on the host's loop, so it goes first; the folder is deleted last, after
        /// both are gone.
        /// </summary>
        public void Dispose()
        {
            Ui.Dispose();
            Host.Dispose();
            Directory.Delete(_dir, recursive: true);
        }
    }
}
