/*
 * Checks that BannerOffsetProvider keeps a stretched panel clear of the ad banner and puts it back
 * afterwards. BannerScene supplies a canvas, a signal bus and a container with a fake ads service
 * and a fixed device density, and its Panel method adds nodes that carry the provider. The tests
 * fire BannerShowSignal and BannerHideSignal and read the offsets of the panel's rectangle. The
 * expected shift is the banner height times the density, divided by the canvas scale factor.
 */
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

        /// <summary>
        /// Turns the banner's height into pixels in the expected values: 50 units become 75 pixels
        /// and 90 become 135.
        /// </summary>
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
        using var scene = new BannerScene();
        var panel = scene.Panel("panel", stretched: true);
        var card = scene.Panel("card", stretched: false);
        scene.Host.RunFrames(1);

        scene.Bus.Fire<BannerShowSignal>();
        scene.Host.RunFrames(1);
        // Dividing by the canvas scale factor brings the 75 pixels into the canvas's own units, in
        // which the offsets are given.
        var expected = 50 * 1.5f / scene.Canvas.ScaleFactor;
        Assert.Equal(expected, panel.RectTransform.OffsetMin.Y, 3);
        Assert.Equal(new Vector2(-50, -50), card.RectTransform.OffsetMin); // a centred card is never moved

        // The height changes while the banner is up and no new signal is fired; the panel must
        // follow within a frame, so reading the height only at the show signal would not do.
        scene.Banner.BannerHeight = 90;
        scene.Host.RunFrames(1);
        Assert.Equal(90 * 1.5f / scene.Canvas.ScaleFactor, panel.RectTransform.OffsetMin.Y, 3);

        scene.Bus.Fire<BannerHideSignal>();
        // No frame runs after the hide signal, so the offset has to be reset while the signal is
        // being fired.
        Assert.Equal(0, panel.RectTransform.OffsetMin.Y);
    }

    [Fact]
    public void APanelWhoseTopEdgeMovesIsPushedDownFromTheTopAndKeepsItsBottom()
    {
        using var scene = new BannerScene();
        var panel = scene.Panel("panel", stretched: true, BannerOffsetProvider.Position.Top);
        scene.Host.RunFrames(1);

        scene.Bus.Fire<BannerShowSignal>();
        scene.Host.RunFrames(1);
        // Both offsets are copied before the hide signal, which resets the top one.
        var shown = (panel.RectTransform.OffsetMax.Y, panel.RectTransform.OffsetMin.Y);
        scene.Bus.Fire<BannerHideSignal>();

        // The top offset is negative because the edge moves down, into the parent, by the same 75
        // pixels in canvas units.
        Assert.Equal(-50 * 1.5f / scene.Canvas.ScaleFactor, shown.Item1, 3);
        Assert.Equal(0, shown.Item2);
        Assert.Equal(0, panel.RectTransform.OffsetMax.Y);
    }

    /// <summary>A canvas and the container a template would inject panels from, with a 50-unit banner.</summary>
    private sealed class BannerScene : IDisposable
    {
        private readonly DiContainer _container = new();

        /// <summary>
        /// Host and Banner are set by their property initialisers, which run before this body, so
        /// it can use them already. Signals and bindings must be in place before Panel injects a
        /// provider.
        /// </summary>
        public BannerScene()
        {
            Ui = new UISystem(Host.Loop);
            Ui.SetScreenSize(450, 900);
            Canvas = Ui.CreateCanvas("screens");
            Bus = SignalBusInstaller.Install(_container);
            Bus.DeclareSignal<BannerShowSignal>().OptionalSubscriber();
            Bus.DeclareSignal<BannerHideSignal>().OptionalSubscriber();
            _container.BindInstance<IAdsService>(Banner);
            _container.BindInstance<IDeviceInfo>(new Density());
        }

        public HeadlessHost Host { get; } = new();

        public UISystem Ui { get; }

        public Canvas Canvas { get; }

        public SignalBus Bus { get; }

        public RecordingAdsService Banner { get; } = new() { BannerHeight = 50 };

        public Node Panel(string name, bool stretched, BannerOffsetProvider.Position edge = BannerOffsetProvider.Position.Bottom)
        {
            // Built detached and injected before it joins the scene, as a template would be.
            var node = new Node(name);
            if (stretched)
                node.RectTransform.StretchToParent();
            var provider = node.AddComponent<BannerOffsetProvider>();
            // The edge is chosen before injection and before the node joins the canvas, so the
            // provider never runs in the scene with the wrong one.
            provider.Edge = edge;
            _container.Inject(provider);
            node.SetParent(Canvas.Node);
            return node;
        }

        public void Dispose()
        {
            // The UI was built on the host's loop, so it is disposed before the host.
            _container.Dispose();
            Ui.Dispose();
            Host.Dispose();
        }
    }
}
