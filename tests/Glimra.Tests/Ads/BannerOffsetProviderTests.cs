using System.Globalization;
using System.Numerics;
using Glimra.Ads;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Engine.Signals;
using Glimra.Engine.UI;
using Glimra.Platform;
using Glimra.Testing;
using Glimra.Fakes;

namespace Glimra.Tests.Ads;

public class BannerOffsetProviderTests
{

    private sealed class Density : IDeviceInfo
    {
        public int ScreenWidth => 450;

        public int ScreenHeight => 900;

        public float Dpi => 240;

        public float ScaledDensity => 1.5f;

        public Rect SafeArea => new(0, 0, 450, 900);

        public string OperatingSystem => "linux";

        public string OperatingSystemVersion => "6";

        public string DeviceVendor => "Test";

        public string DeviceModel => "Test";

        public string DeviceUniqueIdentifier => "id";

        public string AppIdentifier => "com.glimra.app";

        public string AppVersion => "1.0";

        public CultureInfo Locale => CultureInfo.InvariantCulture;

        public string DataPath => "";

        public string CachePath => "";

        public bool OpenUrl(string url) => false;
    }

    [Fact]
    public void AStretchedPanelMakesRoomForTheBannerAndOthersStayPut()
    {
        using var host = new HeadlessHost();
        using var ui = new UISystem(host.Loop);
        ui.SetScreenSize(450, 900);
        var canvas = ui.CreateCanvas("screens");
        var container = new DiContainer();
        var bus = SignalBusInstaller.Install(container);
        bus.DeclareSignal<BannerShowSignal>().OptionalSubscriber();
        bus.DeclareSignal<BannerHideSignal>().OptionalSubscriber();
        var banner = new RecordingAdsService { BannerHeight = 50 };
        container.BindInstance<IAdsService>(banner);
        container.BindInstance<IDeviceInfo>(new Density());

        Node Panel(string name, bool stretched)
        {
            // Built detached and injected before it joins the scene, as a template would be.
            var node = new Node(name);
            if (stretched)
                node.RectTransform.StretchToParent();
            container.Inject(node.AddComponent<BannerOffsetProvider>());
            node.SetParent(canvas.Node);
            return node;
        }

        var panel = Panel("panel", stretched: true);
        var card = Panel("card", stretched: false);
        host.RunFrames(1);

        bus.Fire<BannerShowSignal>();
        host.RunFrames(1);
        var expected = 50 * 1.5f / canvas.ScaleFactor;
        Assert.Equal(expected, panel.RectTransform.OffsetMin.Y, 3);
        Assert.Equal(new Vector2(-50, -50), card.RectTransform.OffsetMin); // a centred card is never moved

        banner.BannerHeight = 90;
        host.RunFrames(1);
        Assert.Equal(90 * 1.5f / canvas.ScaleFactor, panel.RectTransform.OffsetMin.Y, 3);

        bus.Fire<BannerHideSignal>();
        Assert.Equal(0, panel.RectTransform.OffsetMin.Y);
    }
}
