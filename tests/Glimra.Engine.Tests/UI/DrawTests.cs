/*
 * Checks what the UI sends to the renderer: order, opacity, clipping, materials, fills, textures
 * and rotation, and that a settled frame allocates nothing. Each test builds boxes on a UiFixture
 * canvas, runs a frame and inspects ui.Renderer, whose Calls hold the latest frame only. Boxes are
 * placed by their centre in canvas units with y up, whereas recorded rectangles are in screen
 * pixels with y down from their top left corner. The default fixture is 1080 by 1920, where one
 * unit is one pixel.
 */
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;
using Glimra.Engine.UI.Rendering;
using Glimra.Testing;

namespace Glimra.Engine.Tests.UI;

public class DrawTests
{
    /// <summary>
    /// Four bytes a pixel, all zero; these tests look at where a texture is drawn, not at its
    /// content.
    /// </summary>
    private static Texture Pixels(int width, int height) => new(width, height, new byte[width * height * 4]);

    [Fact]
    public void CanvasesDrawBySortOrderAndNodesInSiblingOrder()
    {
        using var ui = new UiFixture();
        // Its image is added before the others, so creation order alone would draw blue first; the
        // sort order must put it last.
        var overlay = ui.Ui.CreateCanvas("overlay", sortOrder: 1);
        UiFixture.ImageBox(overlay.Node, "top", 50, 50, 10, 10).Color = new Color(0, 0, 1);
        UiFixture.ImageBox(ui.Canvas.Node, "first", 50, 50, 10, 10).Color = new Color(1, 0, 0);
        var second = UiFixture.ImageBox(ui.Canvas.Node, "second", 50, 50, 10, 10);
        second.Color = new Color(0, 1, 0);
        // An inactive node must record nothing, or a fourth colour would appear in the list.
        UiFixture.ImageBox(second.Node, "hidden", 50, 50, 10, 10).Node.SetActive(false);

        ui.Host.RunFrames(1);

        Assert.Equal([new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1)], ui.Renderer.Calls.Select(c => c.Color));
        Assert.Equal((1080, 1920), (ui.Renderer.Width, ui.Renderer.Height));
    }

    [Fact]
    public void GroupOpacityMultipliesDownAndInvisibleSubtreesAreSkipped()
    {
        using var ui = new UiFixture();
        var outer = new Node("outer", ui.Canvas.Node);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = new Node("inner", outer);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UiFixture.ImageBox(inner, "image", 50, 50, 10, 10).Color = new Color(1, 1, 1, 0.8f);
        var gone = new Node("gone", ui.Canvas.Node);
        // Two ways to be invisible: a group with alpha 0 hides the opaque image below it, and the
        // next image has a clear colour itself.
        gone.AddComponent<CanvasGroup>().Alpha = 0;
        UiFixture.ImageBox(gone, "under", 50, 50, 10, 10);
        UiFixture.ImageBox(ui.Canvas.Node, "clear", 50, 50, 10, 10).Color = Color.Clear;

        ui.Host.RunFrames(1);

        // 0.5 × 0.5 × 0.8 = 0.2, from both groups and the image's own alpha.
        Assert.Equal(0.2f, Assert.Single(ui.Renderer.Calls).Color.A, 5);
    }

    [Fact]
    public void AMaskClipsItsChildrenAndCanHideItsOwnGraphic()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.ImageBox(ui.Canvas.Node, "panel", 200, 200, 100, 100);
        // The panel still clips but draws no rectangle of its own.
        panel.Node.AddComponent<Mask>().ShowMaskGraphic = false;
        UiFixture.ImageBox(panel.Node, "inside", 50, 50, 40, 40);
        // Lies wholly outside the 100 by 100 panel, so it is left out altogether and one FillRect
        // remains between push and pop.
        UiFixture.ImageBox(panel.Node, "beyond", 500, 500, 40, 40);
        UiFixture.ImageBox(ui.Canvas.Node, "after", 600, 600, 40, 40);

        ui.Host.RunFrames(1);

        var calls = ui.Renderer.Calls;
        Assert.Equal([DrawCallKind.PushClip, DrawCallKind.FillRect, DrawCallKind.PopClip, DrawCallKind.FillRect], calls.Select(c => c.Kind));
        // Centre 200 and size 100 put the top edge at canvas y 250, which is 1920 - 250 from the
        // top of the screen.
        Assert.Equal(new Rect(150, 1920 - 250, 100, 100), calls[0].Rect);
        Assert.True(ui.Renderer.ClipsBalanced);
    }

    [Fact]
    public void AnImageWithTheTintedBlurMaterialDrawsTheBackdropBlur()
    {
        using var ui = new UiFixture();
        var backdrop = UiFixture.ImageBox(ui.Canvas.Node, "backdrop", 540, 960, 1080, 1920);
        backdrop.Material = Material.TintedBlur(new Color(0.1f, 0.1f, 0.2f, 0.6f), 4);
        backdrop.Color = new Color(1, 1, 1, 0.5f);

        ui.Host.RunFrames(1);
        // Changed after a first frame, so the next one must pick up the new size; at 0 it still
        // draws as a blur, not as a plain rectangle.
        backdrop.Material.SetFloat(Material.SizeProperty, 0);
        ui.Host.RunFrames(1);

        var blur = Assert.Single(ui.Renderer.Calls);
        Assert.Equal(DrawCallKind.Blur, blur.Kind);
        Assert.Equal(new Rect(0, 0, 1080, 1920), blur.Rect);
        // The tint's alpha 0.6 times the image's 0.5 gives 0.3; the white image leaves the other
        // channels alone.
        Assert.Equal(new Color(0.1f, 0.1f, 0.2f, 0.3f), blur.Color);
        Assert.Equal(0, blur.Size);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 100, 100, 25, 100)]
    [InlineData(FillMethod.Vertical, 0.5f, 100, 150, 100, 50)] // the lower half: y down on screen
    public void AFilledImageDrawsOnlyItsShare(FillMethod method, float amount, float x, float y, float width, float height)
    {
        using var ui = new UiFixture(1080, 1920);
        // Covers 100 to 200 on both screen axes. A quarter horizontally is the left 25 pixels;
        // half vertically is filled from the bottom, so it starts at y 150.
        var bar = UiFixture.ImageBox(ui.Canvas.Node, "bar", 150, 1920 - 150, 100, 100);
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillAmount = amount;

        ui.Host.RunFrames(1);

        Assert.Equal(new Rect(x, y, width, height), ui.Renderer.Calls.Single().Rect);
    }

    [Fact]
    public void ARadialFillIsACircleSectorFromTwelveOClock()
    {
        using var ui = new UiFixture();
        var ring = UiFixture.ImageBox(ui.Canvas.Node, "ring", 100, 100, 80, 60);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.75f;

        ui.Host.RunFrames(1);
        // Kept before the next frame replaces the recorded calls.
        var clockwise = ui.Renderer.Calls.Single();
        ring.FillClockwise = false;
        ui.Host.RunFrames(1);
        var anticlockwise = ui.Renderer.Calls.Single();

        // The radius is half the shorter side, 60 / 2 = 30, and 0.75 × 360 = 270 degrees, measured
        // clockwise from the top.
        Assert.Equal((DrawCallKind.Circle, 30f, 0f, 270f), (clockwise.Kind, clockwise.Radius, clockwise.StartAngle, clockwise.EndAngle));
        // Filling the other way covers the last 270 degrees, so the sector starts at 90 and still
        // ends at 360.
        Assert.Equal((90f, 360f), (anticlockwise.StartAngle, anticlockwise.EndAngle));
    }

    [Fact]
    public void TexturesKeepTheirProportionsAndPartsWhenAsked()
    {
        using var ui = new UiFixture();
        var texture = Pixels(200, 100);
        var photo = UiFixture.ImageBox(ui.Canvas.Node, "photo", 100, 1820, 100, 100);
        photo.Texture = texture;
        photo.PreserveAspect = true;
        photo.CornerRadius = 16;
        var raw = UiFixture.Box(ui.Canvas.Node, "raw", 300, 1820, 100, 100).AddComponent<RawImage>();
        raw.Texture = texture;
        // The right half of the texture, which must reach the draw call unchanged.
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);

        ui.Host.RunFrames(1);

        var calls = ui.Renderer.OfKind(DrawCallKind.Texture);
        // A 2:1 texture in a 100 by 100 box becomes 100 by 50, centred: the box's top at 50 plus
        // 25 gives y 75.
        Assert.Equal((new Rect(50, 75, 100, 50), new Rect(0, 0, 1, 1), 16f), (calls[0].Rect, calls[0].Uv, calls[0].Radius));
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), calls[1].Uv);
        Assert.Same(texture, calls[1].Texture);
    }

    [Fact]
    public void RotationAndCornersScaleToScreenPixels()
    {
        // Half the reference size, so the scale is 0.5.
        using var ui = new UiFixture(540, 960);
        var spinner = UiFixture.ImageBox(ui.Canvas.Node, "spinner", 100, 100, 50, 50);
        spinner.CornerRadius = 10;
        spinner.RectTransform.Rotation = -90; // a quarter turn clockwise

        ui.Host.RunFrames(1);

        var call = ui.Renderer.Calls.Single();
        // The radius 10 halves to 5. The angle changes sign because the y axis is flipped between
        // canvas and screen.
        Assert.Equal((5f, 90f), (call.Radius, call.Rotation));
        // The rectangle is the unrotated one, 25 pixels wide around (50, 910); the rotation goes
        // along separately.
        Assert.Equal(new Rect(37.5f, 960 - 62.5f, 25, 25), call.Rect);
    }

    [Fact]
    public void ASteadyFrameOfAStaticUiAllocatesNothing()
    {
        using var ui = new UiFixture(450, 900);
        UiShowcase.Build(ui.Canvas.Node, rows: 20);
        // Keeps pointer hit testing part of the measured frame.
        ui.Driver.Input.PointerPosition = new Vector2(200, 400); // hovering over the list
        // Lets layout and first-time allocations settle before measuring.
        ui.Host.RunFrames(5);
        var loop = ui.Host.Loop;

        // Steps the clock and the loop directly, so little but the frame itself is measured.
        var allocated = SteadyAllocations.Fewest(20, () =>
        {
            ui.Host.Clock.Advance(ui.Host.Step);
            loop.Tick();
        });

        // Guards against an empty success: the frame must really have drawn rectangles, text,
        // clips and a blur. Read after the measurement, as this query allocates.
        var kinds = ui.Renderer.Calls.Select(c => c.Kind).ToHashSet();
        Assert.Superset(new HashSet<DrawCallKind> { DrawCallKind.FillRect, DrawCallKind.Text, DrawCallKind.PushClip, DrawCallKind.Blur }, kinds);
        Assert.Equal(0, allocated);
    }
}
