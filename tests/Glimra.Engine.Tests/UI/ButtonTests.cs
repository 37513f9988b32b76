/*
 * Drives buttons with a simulated pointer and checks when they click, how large an area they
 * answer to and how their state tints the image. The Driver's pointer methods run the frame that
 * handles the input, while calls on Driver.Input only record it until Frame is called, which lets
 * a test put several events into one frame. Clicks are counted through OnClick, and tints are read
 * from the draw calls the renderer recorded.
 */
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Boxes are placed with y counted up from the bottom, pointers with y counted down from the
    /// top, so the middle of a box at y 500 is at pointer y 1920 - 500 = 1420.
    /// </summary>
    private static readonly Vector2 Center = new(500, 1920 - 500);

    [Fact]
    public void AClickIsAPressAndAReleaseOnTheButton()
    {
        using var ui = new UiFixture();
        var button = UiFixture.ButtonBox(ui.Canvas.Node, "ok", 500, 500, 200, 100);
        var clicks = 0;
        button.OnClick += () => clicks++;

        ui.Driver.PointerDown(Center);
        Assert.Equal(0, clicks);
        Assert.True(button.IsPressed);
        ui.Driver.PointerUp();

        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void PressesAndReleasesWithinOneFrameEachClickInTurn(int taps)
    {
        using var ui = new UiFixture();
        var button = UiFixture.ButtonBox(ui.Canvas.Node, "ok", 500, 500, 200, 100);
        var clicks = 0;
        button.OnClick += () => clicks++;

        for (var i = 0; i < taps; i++)
        {
            // Recorded without a frame in between: with two taps, the one Frame below has to work
            // through press, release, press, release in order and not just compare the first and
            // last state.
            ui.Driver.Input.Press(Center);
            ui.Driver.Input.Release(Center);
        }

        ui.Driver.Frame();

        Assert.Equal(taps, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void AQuickClickCountsWhereItHappenedNotWhereThePointerEndsTheFrame()
    {
        using var ui = new UiFixture();
        var button = UiFixture.ButtonBox(ui.Canvas.Node, "ok", 500, 500, 200, 100);
        var clicks = 0;
        button.OnClick += () => clicks++;

        ui.Driver.Input.Press(Center);
        ui.Driver.Input.Release(Center);
        // The button covers x 400 to 600, so the pointer ends the frame well outside it. The click
        // must use the position stored with the press and release, while hovering follows the
        // final position.
        ui.Driver.Input.PointerPosition = new Vector2(5, 5);
        ui.Driver.Frame();

        Assert.Equal(1, clicks);
        Assert.False(button.IsHovered);
    }

    [Theory]
    [InlineData(500, 500, "small")] // on it
    [InlineData(560, 500, "small")] // beside it, inside its 144-unit hit area
    [InlineData(640, 500, "none")] // past the hit area
    [InlineData(500, 440, "neighbour")] // where the hit area reaches over the neighbour, the neighbour keeps its own
    public void ASmallButtonIsHitOverItsMinimumSizeWhereNothingElseTakesThePress(float x, float y, string expected)
    {
        using var ui = new UiFixture();
        // Lies under every point tried, so the second row also shows that a plain image behind the
        // button does not cancel its widened hit area.
        UiFixture.ImageBox(ui.Canvas.Node, "background", 540, 960, 1080, 1920);
        var neighbour = UiFixture.ButtonBox(ui.Canvas.Node, "neighbour", 500, 420, 300, 60);
        var small = UiFixture.ButtonBox(ui.Canvas.Node, "small", 500, 500, 80, 80);
        // Widens the hit area from y 460..540 to 428..572. The neighbour is drawn over y 390..450,
        // so a press at y 440 lies in both, and the drawn button wins over the widened area.
        small.MinimumHitSize = 144;
        var clicked = "none";
        small.OnClick += () => clicked = "small";
        neighbour.OnClick += () => clicked = "neighbour";

        ui.Driver.ClickAt(new System.Numerics.Vector2(x, 1920 - y));

        Assert.Equal(expected, clicked);
    }

    [Fact]
    public void ReleasingElsewhereDoesNotClick()
    {
        using var ui = new UiFixture();
        var button = UiFixture.ButtonBox(ui.Canvas.Node, "ok", 500, 500, 200, 100);
        var clicks = 0;
        button.OnClick += () => clicks++;

        ui.Driver.PointerDown(Center);
        // Moves to x 900, past the button's right edge at 600, before the release.
        ui.Driver.MovePointer(Center + new Vector2(400, 0));
        ui.Driver.PointerUp();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AButtonSetToClickOnPressFiresOnTheWayDownOnly()
    {
        using var ui = new UiFixture();
        var button = UiFixture.ButtonBox(ui.Canvas.Node, "down", 500, 500, 200, 100);
        button.ClickOnPress = true;
        var clicks = 0;
        button.OnClick += () => clicks++;

        ui.Driver.PointerDown(Center);
        Assert.Equal(1, clicks);
        ui.Driver.PointerUp();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void StateTintsTheTargetGraphicWithoutChangingItsColour()
    {
        using var ui = new UiFixture();
        var button = UiFixture.ButtonBox(ui.Canvas.Node, "ok", 500, 500, 200, 100);
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1, 0, 0);
        // Reads the renderer again at every call, so it gives the colour of the latest frame.
        // Single holds because the button's image is the only filled rectangle on the canvas.
        Color Drawn() => ui.Renderer.OfKind(DrawCallKind.FillRect).Single().Color;

        ui.Driver.MovePointer(Center);
        Assert.Equal(new Color(1, 0, 0) * button.HighlightedColor, Drawn());
        ui.Driver.PointerDown(Center);
        Assert.Equal(new Color(1, 0, 0) * button.PressedColor, Drawn());
        ui.Driver.PointerUp();
        ui.Driver.MovePointer(new Vector2(5, 5));
        Assert.Equal(new Color(1, 0, 0), Drawn());
        // Disables the button through a group on its node, leaving the button's own Interactable
        // alone. No pointer call follows, so a frame has to be run to redraw it.
        button.Node.AddComponent<CanvasGroup>().Interactable = false;
        ui.Driver.Frame();
        Assert.Equal(new Color(1, 0, 0) * button.DisabledColor, Drawn());
        Assert.Equal(new Color(1, 0, 0), image.Color);
    }

    [Fact]
    public void ADisabledButtonIgnoresProgrammaticClicksToo()
    {
        using var ui = new UiFixture();
        var button = UiFixture.ButtonBox(ui.Canvas.Node, "ok", 500, 500, 200, 100);
        var clicks = 0;
        button.OnClick += () => clicks++;

        // The one click that counts, made while the button is still enabled; the programmatic and
        // the pointer click after it must both be ignored.
        button.Click();
        button.Interactable = false;
        button.Click();
        ui.Driver.ClickAt(Center);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonAddedBeforeItsImageStillTintsIt()
    {
        using var ui = new UiFixture();
        var node = UiFixture.Box(ui.Canvas.Node, "late", 500, 500, 200, 100);
        var button = node.AddComponent<Button>();
        // No image exists when the button is added, so the button has to find its target graphic
        // later than that.
        node.AddComponent<Image>();
        button.Interactable = false;

        ui.Host.RunFrames(1);

        // The image keeps its default colour, which leaves the drawn colour equal to the tint
        // itself.
        Assert.Equal(button.DisabledColor, ui.Renderer.Calls.Single().Color);
    }
}
