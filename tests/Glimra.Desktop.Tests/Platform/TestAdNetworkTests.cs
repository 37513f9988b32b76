using Glimra.Desktop.Platform;
using Glimra.Engine.Device;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.Platform;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Platform;

public sealed class TestAdNetworkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glimra-ads-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly UISystem _ui;
    private readonly TestAdNetwork _network;
    private readonly List<string> _events = [];
    private readonly UiDriver _driver;

    public TestAdNetworkTests()
    {
        _ui = new UISystem(_host.Loop);
        _ui.SetScreenSize(450, 900);
        var device = new DeviceInfo(new DataDirectory(_dir));
        device.SetScreenSize(450, 900);
        device.ScaledDensity = 1.5f;
        _network = new TestAdNetwork(_host.Loop, _ui, device, new TestAdNetworkOptions { Seed = 1 });
        var callbacks = new AdMediationCallbacks { SdkInitialized = () => _events.Add("initialized") };
        foreach (var (name, format) in new[] { ("inter", callbacks.Interstitial), ("rewarded", callbacks.Rewarded), ("banner", callbacks.Banner) })
        {
            format.Loaded = _ => _events.Add(name + " loaded");
            format.Displayed = _ => _events.Add(name + " displayed");
            format.Hidden = _ => _events.Add(name + " hidden");
            format.RewardReceived = (_, reward) => _events.Add($"{name} reward {reward.Amount}");
            format.RevenuePaid = (_, info) => _events.Add($"{name} revenue {info.NetworkName}");
            format.DisplayFailed = (_, error) => _events.Add($"{name} display failed {error.Code}");
        }

        _network.RegisterCallbacks(callbacks);
        _driver = new UiDriver(_host, _ui);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AnInterstitialCountsDownBeforeItCanBeClosed()
    {
        _network.InitializeSdk();
        _network.LoadInterstitial("i");
        _host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["initialized", "inter loaded"], _events);
        Assert.True(_network.IsInterstitialReady("i"));

        _network.ShowInterstitial("i");
        Assert.False(_network.IsInterstitialReady("i"));
        Assert.Contains("Test interstitial", _driver.VisibleTexts());
        Assert.Null(_driver.TryFind("TestAdClose"));
        _host.Advance(TimeSpan.FromSeconds(5.1));
        _driver.Click("TestAdClose");

        Assert.Equal(["initialized", "inter loaded", "inter displayed", "inter revenue GlimraTestNetwork", "inter hidden"], _events);
        Assert.Null(_driver.TryFind("TestFullScreenAd"));
    }

    [Fact]
    public void OneStalledFrameDoesNotRunTheCountdownOut()
    {
        _network.LoadInterstitial("i");
        _host.Advance(TimeSpan.FromSeconds(1));
        _network.ShowInterstitial("i");
        _host.RunFrames(1);

        _host.Clock.Advance(TimeSpan.FromSeconds(5));
        _host.Loop.Tick();
        _host.RunFrames(1);

        Assert.Null(_driver.TryFind("TestAdClose"));
        Assert.Contains("Close in 5 s", _driver.VisibleTexts());
    }

    [Theory]
    [InlineData(10.2, true)]
    [InlineData(3, false)]
    public void ARewardedAdRewardsOnlyAWatchToTheEnd(double watched, bool rewarded)
    {
        _network.LoadRewardedAd("r");
        _host.Advance(TimeSpan.FromSeconds(1));
        _network.ShowRewardedAd("r");
        _host.Advance(TimeSpan.FromSeconds(watched));
        _driver.Click("TestAdClose");

        Assert.Equal(rewarded, _events.Contains("rewarded reward 10"));
        Assert.Equal("rewarded hidden", _events[^1]);
    }

    [Fact]
    public void AShowWithNothingLoadedFailsToDisplayAndTheBannerIsThreeTwentyByFiftyAtTheBottom()
    {
        _network.ShowInterstitial("i");
        _host.RunFrames(2);
        Assert.Equal(["inter display failed -23"], _events);

        _network.CreateBanner("b");
        Assert.Equal(default, _network.GetBannerLayout("b"));
        _network.ShowBanner("b");
        Assert.Equal(new AdRect((300 - 320) / 2f, 600 - 50, 320, 50), _network.GetBannerLayout("b"));
        var banner = _ui.ScreenRect(_driver.Find("TestBanner").RectTransform);
        Assert.Equal(480, banner.Width, 1);
        Assert.Equal(75, banner.Height, 1);
        Assert.Equal(900, banner.YMax, 1);
        _network.HideBanner("b");
        Assert.Null(_driver.TryFind("TestBanner"));
    }
}
