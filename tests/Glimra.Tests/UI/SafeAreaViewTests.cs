/*
 * Checks how a view's anchors follow the device's safe area on a 1000 by 2000 screen. The
 * constructor prepares the device, Place attaches a configured view bound to it and runs a frame,
 * and AssertAnchors compares the result. The safe area is given in pixels from the top left, while
 * anchors are fractions counted from the bottom, so the top inset ends up in AnchorMax.Y and the
 * bottom one in AnchorMin.Y.
 */
using Glimra.Testing;
using System.Numerics;
using Glimra.Engine.Device;
using Glimra.Engine.Scene;
using Glimra.Engine.Storage;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class SafeAreaViewTests
{
    private const int kWidth = 1000;
    private const int kHeight = 2000;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a safe area changed in one test
    /// does not reach another.
    /// </summary>
    private readonly DeviceInfo _device = new(new DataDirectory(Path.Combine(Path.GetTempPath(), "glimra-safe-area-tests")));

    public SafeAreaViewTests()
    {
        _device.SetScreenSize(kWidth, kHeight);
        // 100 px notch at the top, 50 px bar at the bottom, 20 px on each side.
        _device.SetSafeArea(new Rect(20, 100, kWidth - 40, kHeight - 150));
    }

    [Fact]
    public void WithEveryMultiplierOneTheRectangleCoversTheSafeAreaExactly()
    {
        using var fixture = new ScreenRig().Build();
        fixture.Ui.SetScreenSize(kWidth, kHeight);
        var view = Place(fixture);

        // The insets are float literals because integer division would give 0. Expected are (0.02,
        // 0.025) and (0.98, 0.95).
        AssertAnchors(view, min: new(20f / kWidth, 50f / kHeight), max: new(1 - (20f / kWidth), 1 - (100f / kHeight)));
        var pixels = fixture.Ui.ScreenRect(view.RectTransform);
        Assert.Equal(20, pixels.X, 0.01f);
        Assert.Equal(100, pixels.Y, 0.01f);
        Assert.Equal(kWidth - 40, pixels.Width, 0.01f);
        Assert.Equal(kHeight - 150, pixels.Height, 0.01f);
    }

    [Fact]
    public void AnIgnoredBottomReachesTheCanvasEdgeAndKeepsTheTopInset()
    {
        using var fixture = new ScreenRig().Build();
        fixture.Ui.SetScreenSize(kWidth, kHeight);
        var view = Place(fixture, v => v.IgnoredSides.Add(Side.Bottom));

        AssertAnchors(view, min: new(20f / kWidth, 0), max: new(1 - (20f / kWidth), 1 - (100f / kHeight)));
    }

    [Fact]
    public void MultipliersScaleTheirSideAndTheLaterEntryWinsButIgnoringBeatsThem()
    {
        using var fixture = new ScreenRig().Build();
        fixture.Ui.SetScreenSize(kWidth, kHeight);
        var view = Place(fixture, v =>
        {
            // Top is entered twice: the later 0.5 turns 100 px into 50 and gives 0.975, whereas 3
            // would give 0.85 and the product 1.5 would give 0.925. Left is doubled and ignored,
            // and must come out as 0 rather than 0.04.
            v.SideSizeMultipliers.Add(new SideSizeMultiplier(Side.Top, 3));
            v.SideSizeMultipliers.Add(new SideSizeMultiplier(Side.Top, 0.5f));
            v.SideSizeMultipliers.Add(new SideSizeMultiplier(Side.Left, 2));
            v.IgnoredSides.Add(Side.Left);
        });

        AssertAnchors(view, min: new(0, 50f / kHeight), max: new(1 - (20f / kWidth), 1 - (50f / kHeight)));
    }

    [Fact]
    public void ItReappliesOnlyWhenTheSafeAreaChanges()
    {
        using var fixture = new ScreenRig().Build();
        fixture.Ui.SetScreenSize(kWidth, kHeight);
        var view = Place(fixture);
        // Overwritten by hand as a marker: if the view wrote its anchors every frame, the zero
        // would be gone after the three frames.
        view.RectTransform.AnchorMin = Vector2.Zero;
        fixture.Host.RunFrames(3);
        var untouched = view.RectTransform.AnchorMin;

        // Leaves 100 px left, 20 top, 50 right and 20 bottom, so each anchor gets a new value.
        _device.SetSafeArea(new Rect(100, 20, kWidth - 150, kHeight - 40));
        fixture.Host.RunFrames(1);

        Assert.Equal(Vector2.Zero, untouched);
        AssertAnchors(view, min: new(100f / kWidth, 20f / kHeight), max: new(1 - (50f / kWidth), 1 - (20f / kHeight)));
    }

    private SafeAreaView Place(ScreenRig fixture, Action<SafeAreaView>? configure = null)
    {
        var node = new Node("Safe");
        node.RectTransform.StretchToParent();
        var view = new SafeAreaView();
        configure?.Invoke(view);
        node.AddComponent(view);
        // The device is bound in a sub-container used for this view. Configuration and injection
        // both come before the node joins the canvas and the frame runs, so the first layout
        // already sees them.
        var container = fixture.Container.CreateSubContainer();
        container.BindInstance<IDeviceInfo>(_device);
        container.Inject(view);
        node.SetParent(fixture.Canvas.Node);
        fixture.Host.RunFrames(1);
        return view;
    }

    private static void AssertAnchors(SafeAreaView view, Vector2 min, Vector2 max)
    {
        Assert.Equal(min.X, view.RectTransform.AnchorMin.X, 0.0001f);
        Assert.Equal(min.Y, view.RectTransform.AnchorMin.Y, 0.0001f);
        Assert.Equal(max.X, view.RectTransform.AnchorMax.X, 0.0001f);
        Assert.Equal(max.Y, view.RectTransform.AnchorMax.Y, 0.0001f);
    }
}
