/*
 * Checks how PointerButtons.Read turns what a window reports about a button into ordered down and
 * up events in an InputState. What the reader saw in one call affects the next, so tests that span
 * frames keep one reader and hand it a fresh InputState each time. One test passes the result on
 * through a UISystem on a headless host to show that it ends as a click.
 */
using System.Numerics;
using Glimra.Desktop.Hosting;
using Glimra.Engine.Input;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Testing;

namespace Glimra.Desktop.Tests;

public class PointerButtonsTests
{
    private static readonly Vector2 Point = new(120, 340);

    public static TheoryData<string, bool[], string> WindowStates => new()
    {
        // name, frames as (down, pressed, released) triples, the events they make
        { "held over two frames", [true, true, false, false, false, true], "down up" },
        { "released without a down seen", [false, false, true], "down up" },
        { "down seen without its press", [true, false, false, false, false, false], "down up" },
        { "held still", [true, true, false, true, false, false], "down" },
    };

    [Theory]
    [MemberData(nameof(WindowStates))]
    public void TheWindowsButtonStateBecomesOrderedPressesAndReleases(string name, bool[] frames, string expected)
    {
        var buttons = new PointerButtons();
        var events = new List<string>();
        // Steps by three, one frame at a time. The first case reads (true, true, false), which
        // makes a down, then (false, false, true), which makes an up.
        for (var i = 0; i < frames.Length; i += 3)
        {
            var input = new InputState();
            buttons.Read(input, Point, new WindowButtonState(frames[i], frames[i + 1], frames[i + 2]), null, overWindow: true);
            events.AddRange(input.PointerEvents.Select(e => e.Down ? "down" : "up"));
            Assert.All(input.PointerEvents, e => Assert.Equal(Point, e.Position));
        }

        Assert.True(expected == string.Join(' ', events), $"{name}: {string.Join(' ', events)}");
    }

    [Fact]
    public void AFrameWhoseButtonWasReleasedWithoutADownClicksTheButtonUnderIt()
    {
        using var host = new HeadlessHost();
        using var ui = new UISystem(host.Loop);
        ui.SetScreenSize(1080, 1920);
        var node = new Node("ok", ui.CreateCanvas("Canvas").Node);
        node.RectTransform.AnchorMin = node.RectTransform.AnchorMax = Vector2.Zero;
        // The node is anchored to the canvas's bottom left, where y grows upwards, while the
        // pointer's y grows downwards: 340 from the top is 1920 - 340 = 1580 from the bottom.
        node.RectTransform.AnchoredPosition = new Vector2(Point.X, 1920 - Point.Y);
        node.RectTransform.SizeDelta = new Vector2(200, 100);
        node.AddComponent<Image>();
        var clicks = 0;
        node.AddComponent<Button>().OnClick += () => clicks++;
        var driver = new UiDriver(host, ui);

        new PointerButtons().Read(ui.Input, Point, new WindowButtonState(Down: false, Pressed: false, Released: true), null, overWindow: true);
        driver.Frame();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EveryChangeTheWindowSystemReportsCountsEvenWhenTheStateShowsNone()
    {
        var buttons = new PointerButtons();
        var input = new InputState();

        // The state alone would make no event; the list of changes supplies two full clicks, and
        // their order must survive.
        buttons.Read(input, Point, new WindowButtonState(false, false, false), [true, false, true, false], overWindow: true);

        Assert.Equal([true, false, true, false], input.PointerEvents.Select(e => e.Down));
    }

    [Fact]
    public void APressOutsideTheWindowIsNotItsButItsReleaseAfterAPressInsideIs()
    {
        var buttons = new PointerButtons();
        var outside = new InputState();
        // A press outside opens nothing, so its release is dropped as well. The later release
        // outside counts because the same reader took a press inside just before.
        buttons.Read(outside, Point, default, [true, false], overWindow: false);
        var inside = new InputState();
        buttons.Read(inside, Point, default, [true], overWindow: true);
        var draggedOut = new InputState();
        buttons.Read(draggedOut, Point, default, [false], overWindow: false);

        Assert.Empty(outside.PointerEvents);
        Assert.Equal([true], inside.PointerEvents.Select(e => e.Down));
        Assert.Equal([false], draggedOut.PointerEvents.Select(e => e.Down));
    }
}
