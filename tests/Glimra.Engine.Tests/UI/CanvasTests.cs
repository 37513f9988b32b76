/*
 * Checks how a canvas fits the screen: the scale factor, anchored rectangles, resizing, point
 * conversion and the rule that only canvases directly under the scene root are fitted. Canvas
 * units have y up from the bottom left, while screen pixels have y down from the top left, and the
 * expected values do that flip by hand. Sizes in pixels are canvas sizes times ScaleFactor.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The factor is the geometric mean of both ratios to 1080 by 1920. For 450 by 900 that is
    /// √(0.41667 × 0.46875) ≈ 0.44194; an ordinary average would give 0.4427.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1920, 1080, 1f)] // wider and shorter by the same factor: the log-average is 1
    [InlineData(450, 900, 0.4419417f)]
    [InlineData(2160, 1920, 1.4142135f)]
    public void ScaleFactorMatchesWidthAndHeightHalfAndHalf(int width, int height, float expected)
    {
        Assert.Equal(expected, Canvas.ComputeScaleFactor(new Vector2(width, height), Canvas.DefaultReferenceResolution, 0.5f), 5);
    }

    [Fact]
    public void AnchoredRectanglesLandOnTheScaledScreen()
    {
        using var ui = new UiFixture(450, 900);
        var scale = ui.Canvas.ScaleFactor;
        // Dividing by the scale gives a canvas of about 1018 by 2036 units, not the reference
        // size, as the proportions differ.
        Assert.Equal(new Vector2(450, 900) / scale, ui.Canvas.RectTransform.Rect.Size);

        var header = new Node("header", ui.Canvas.Node).RectTransform;
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1);
        // With anchors stretched from 0 to 1, the zero width adds nothing to the parent's width;
        // 200 is the full height, since both y anchors are 1.
        header.SizeDelta = new Vector2(0, 200);
        var button = new Node("button", ui.Canvas.Node).RectTransform;
        button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 0);
        button.Pivot = new Vector2(0.5f, 0);
        button.AnchoredPosition = new Vector2(0, 48);
        button.SizeDelta = new Vector2(400, 120);

        AssertRect(new Rect(0, 0, 450, 200 * scale), ui.Ui.ScreenRect(header));
        // The button's top edge is 48 + 120 = 168 units above the bottom, and its left edge 200
        // units left of the middle at 225.
        AssertRect(new Rect(225 - (200 * scale), 900 - (168 * scale), 400 * scale, 120 * scale), ui.Ui.ScreenRect(button));
    }

    [Fact]
    public void ResizingTheScreenRefitsTheCanvasAndStretchedChildren()
    {
        using var ui = new UiFixture();
        var panel = new Node("panel", ui.Canvas.Node).RectTransform;
        panel.StretchToParent();
        // Lays everything out at the old size first, so that stale results would show after the
        // resize.
        ui.Host.RunFrames(1);

        ui.Ui.SetScreenSize(540, 960);

        // No frame runs in between: the new size must show as soon as it is asked for.
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor);
        AssertRect(new Rect(0, 0, 540, 960), ui.Ui.ScreenRect(panel));
        Assert.Equal(new Vector2(1080, 1920), panel.Rect.Size);
    }

    [Fact]
    public void ScreenAndCanvasPointsConvertBothWays()
    {
        using var ui = new UiFixture(450, 900);
        var canvas = ui.Canvas;
        var screen = new Vector2(100, 50); // near the top-left corner
        var point = canvas.ScreenToCanvas(screen);

        Assert.Equal(100 / canvas.ScaleFactor, point.X, 3);
        // 50 pixels from the top is 850 from the bottom, or about 1923 units.
        Assert.Equal((900 - 50) / canvas.ScaleFactor, point.Y, 3);
        var back = canvas.CanvasToScreen(point);
        Assert.Equal(screen.X, back.X, 3);
        Assert.Equal(screen.Y, back.Y, 3);
    }

    [Fact]
    public void ACanvasBelowAnotherNodeIsNotFittedToTheScreen()
    {
        using var ui = new UiFixture();
        // Capturing has to begin before the Canvas is added, as the warning is expected from then
        // on.
        using var log = Logging.Log.Capture();
        var holder = new Node("holder", ui.Canvas.Node);
        holder.RectTransform.SizeDelta = new Vector2(300, 300);
        var nested = holder.AddComponent<Canvas>();

        // The canvas keeps its holder's size and is not stretched to the screen.
        Assert.Equal(new Vector2(300, 300), nested.RectTransform.Rect.Size);
        Assert.DoesNotContain(nested, ui.Ui.Canvases);
        Assert.True(log.Contains(Logging.LogLevel.Warning, "not directly under the scene root"));
    }

    /// <summary>
    /// Two decimals, a hundredth of a pixel, absorb the rounding of scale factors that are not
    /// exact in binary.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
