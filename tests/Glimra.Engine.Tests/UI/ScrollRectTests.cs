/*
 * Checks how a ScrollRect moves its content by drag, inertia, wheel and normalized position, and
 * how its viewport clips what is drawn. Setup builds a vertical list of clickable rows and runs
 * one frame; the horizontal test builds its own tree. AnchoredPosition.Y is the distance scrolled:
 * 0 at the top and 1000 - 400 = 600 at the end. Screen y grows downwards, so moving the pointer to
 * a smaller y drags the list up and raises that value.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 400 x 400 viewport at canvas (100..500, 100..500) over a 1000-unit column of ten 100-unit rows.
    private sealed class Setup : IDisposable
    {
        public Setup(ScrollMovementType movement = ScrollMovementType.Elastic)
        {
            var viewport = UiFixture.Box(Ui.Canvas.Node, "viewport", 300, 300, 400, 400);
            viewport.AddComponent<Image>();
            Scroll = viewport.AddComponent<ScrollRect>();
            Scroll.Horizontal = false;
            Scroll.MovementType = movement;
            var content = new Node("content", viewport).RectTransform;
            // Anchored and pivoted at its top edge, the content starts at the viewport's top and
            // takes its width, and a positive y moves it up to reveal later rows.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, 1000);
            Scroll.Content = content;
            for (var i = 0; i < 10; i++)
            {
                // Row positions are measured from the content's bottom, so row 0, centred at 950,
                // is the top one.
                var row = UiFixture.ButtonBox(content.Node, $"row{i}", 200, 950 - (i * 100), 400, 100);
                // A for loop has one variable shared by every closure, so without this copy each
                // row would record 10.
                var index = i;
                row.OnClick += () => Clicks.Add(index);
            }

            Ui.Host.RunFrames(1); // the first frame has no frame time
        }

        public UiFixture Ui { get; } = new();

        public ScrollRect Scroll { get; }

        public RectTransform Content => Scroll.Content!;

        public List<int> Clicks { get; } = [];

        /// <summary>A screen point in the middle of the viewport, on the second row.</summary>
        public Vector2 Middle => new(300, 1920 - 330);

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// The threshold is 10 pixels. Below it the press stays a click on row 1; beyond it the press
    /// becomes a drag and the row must not be clicked as well.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(9, true)]
    [InlineData(30, false)]
    public void AShortMoveStillClicksTheRowAndALongerOneDragsTheList(float pixels, bool clicks)
    {
        using var s = new Setup();

        s.Ui.Driver.PointerDown(s.Middle);
        s.Ui.Driver.MovePointer(s.Middle - new Vector2(0, pixels), 3);
        s.Ui.Driver.PointerUp();

        Assert.Equal(clicks ? [1] : [], s.Clicks);
        Assert.Equal(!clicks, s.Content.AnchoredPosition.Y > 0);
    }

    [Fact]
    public void TheContentFollowsTheDragFromWhereTheDragBegan()
    {
        using var s = new Setup();
        // With inertia off, nothing may move the content after release, so the 30 idle frames must
        // leave it at 90.
        s.Scroll.Inertia = false;

        s.Ui.Driver.PointerDown(s.Middle);
        s.Ui.Driver.MovePointer(s.Middle - new Vector2(0, 100), 10); // up by 10 pixels a frame
        Assert.True(s.Scroll.IsDragging);
        Assert.Equal(90, s.Content.AnchoredPosition.Y, 3); // the first 10 pixels crossed the threshold
        s.Ui.Driver.PointerUp();
        s.Ui.Host.RunFrames(30);

        Assert.Equal(90, s.Content.AnchoredPosition.Y, 3);
        Assert.False(s.Scroll.IsDragging);
    }

    [Fact]
    public void AfterReleaseTheContentGlidesOnAndSlowsDown()
    {
        using var s = new Setup();
        s.Content.AnchoredPosition = new Vector2(0, 100);
        // Starting from 100, a glide of about 173 units stays well short of the end at 600, so the
        // decay is measured without any spring or clamp.
        s.Scroll.Velocity = new Vector2(0, 400);

        var positions = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            s.Ui.Host.RunFrames(1);
            positions.Add(s.Content.AnchoredPosition.Y);
        }

        var steps = positions.Zip(positions.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, step => Assert.True(step > 0));
        Assert.True(steps[^1] < steps[0] / 5); // 0.135 of the speed is left after a second
        Assert.Equal(400 * 0.135f, s.Scroll.Velocity.Y, 0);
        var glide = 400 * (1 - 0.135f) / MathF.Log(1 / 0.135f); // the integral of the decaying speed over a second
        // 400 * 0.865 / 2.0 is about 173. Moving in whole frames covers slightly less than the
        // continuous integral, hence a range that ends at it.
        Assert.InRange(positions[^1] - 100, glide * 0.97f, glide);
        s.Ui.Host.Advance(TimeSpan.FromSeconds(5));
        // Decay alone would still leave about 0.002 after six seconds, so exact zero means that
        // very small speeds are cut off.
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
    }

    [Fact]
    public void ADragThatFlingsCarriesOnAfterRelease()
    {
        using var s = new Setup();

        s.Ui.Driver.PointerDown(s.Middle);
        s.Ui.Driver.MovePointer(s.Middle - new Vector2(0, 200), 5);
        s.Ui.Driver.PointerUp();
        // Read straight after release, so the further 50 units can come only from the speed the
        // drag left behind.
        var released = s.Content.AnchoredPosition.Y;
        s.Ui.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.True(s.Content.AnchoredPosition.Y > released + 50);
    }

    [Fact]
    public void PulledPastTheTopTheContentStretchesLessThanThePointerAndSpringsBack()
    {
        using var s = new Setup();

        s.Ui.Driver.PointerDown(s.Middle);
        s.Ui.Driver.MovePointer(s.Middle + new Vector2(0, 210), 10); // down: past the start
        var pulled = s.Content.AnchoredPosition.Y;
        s.Ui.Driver.PointerUp();
        s.Ui.Host.Advance(TimeSpan.FromSeconds(1));

        // A negative position is a gap above the first row. It lasts while the pointer is held,
        // and within a second of release the content is back at 0.
        Assert.InRange(pulled, -199, -1);
        Assert.Equal(0, s.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ClampedContentStopsAtItsEnds()
    {
        using var s = new Setup(ScrollMovementType.Clamped);

        s.Ui.Driver.PointerDown(s.Middle);
        s.Ui.Driver.MovePointer(s.Middle + new Vector2(0, 200), 10);
        // Exactly 0 and with no tolerance, because clamped content may not pass its start even
        // during the drag. The same press then goes on far beyond the other end.
        Assert.Equal(0, s.Content.AnchoredPosition.Y);
        s.Ui.Driver.MovePointer(s.Middle - new Vector2(0, 1200), 10);
        s.Ui.Driver.PointerUp();
        s.Ui.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(600, s.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void TheWheelScrollsByNotchesAndStopsAtTheEnds()
    {
        using var s = new Setup();
        var viewport = s.Scroll.Node;

        s.Ui.Driver.Scroll(viewport, -2);
        // Two notches make 120, so one is worth 60. Five notches back would be 300, more than the
        // distance scrolled, and stop at 0.
        Assert.Equal(120, s.Content.AnchoredPosition.Y, 3);
        s.Ui.Driver.Scroll(viewport, 5);
        Assert.Equal(0, s.Content.AnchoredPosition.Y, 3);
        // The normalized position runs against the scrolled distance: 1 at the top and 0 at the
        // end.
        Assert.Equal(1, s.Scroll.VerticalNormalizedPosition, 3);
        s.Ui.Driver.Scroll(s.Ui.Driver.Find("row3"), -100); // over a row: the list still scrolls
        Assert.Equal(600, s.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0, s.Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void AHorizontalRowScrollsSidewaysByDragAndWheel()
    {
        using var ui = new UiFixture();
        var viewport = UiFixture.Box(ui.Canvas.Node, "row", 300, 300, 400, 100);
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Inertia = false;
        var content = new Node("content", viewport).RectTransform;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(1000, 0);
        // This viewport has no graphic of its own, so the content's image is what the pointer
        // hits.
        content.Node.AddComponent<Image>();
        scroll.Content = content;
        ui.Host.RunFrames(1);

        ui.Driver.Drag(viewport, new Vector2(-210, 30), 7); // left, with a little vertical wobble
        // Each of the seven steps is 30 pixels and the first is spent on crossing the threshold,
        // which leaves 6 * 30 = 180. The vertical part is dropped because that axis is off.
        Assert.Equal(new Vector2(-180, 0), content.AnchoredPosition);
        ui.Driver.Scroll(viewport, 1); // towards the start: the left end

        Assert.Equal(new Vector2(-120, 0), content.AnchoredPosition);
        // The scrolled distance is 120 of the possible 1000 - 400 = 600. Here 0 is the left end.
        Assert.Equal(0.2f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void TheNormalizedPositionMovesTheContentAndIsReported()
    {
        using var s = new Setup();
        var reported = new List<Vector2>();
        s.Scroll.OnValueChanged += reported.Add;

        s.Scroll.VerticalNormalizedPosition = 0.25f;

        // (1 - 0.25) * 600 = 450. No frame runs in between, so the move and its single report
        // happen inside the setter.
        Assert.Equal(450, s.Content.AnchoredPosition.Y, 2);
        Assert.Equal(0.25f, Assert.Single(reported).Y, 3);
    }

    [Fact]
    public void TheViewportClipsTheRowsAndSkipsThoseOutOfView()
    {
        using var s = new Setup();
        s.Content.AnchoredPosition = new Vector2(0, 150);

        s.Ui.Host.RunFrames(1);

        var calls = s.Ui.Renderer.Calls;
        var clip = calls.Single(c => c.Kind == DrawCallKind.PushClip);
        Assert.Equal(new Rect(100, 1920 - 500, 400, 400), clip.Rect);
        var clipAt = calls.ToList().IndexOf(clip);
        Assert.Equal(DrawCallKind.PopClip, calls[^1].Kind);
        // Scrolled by 150, the viewport shows content from 150 to 550. Counting from the clip
        // onwards leaves out the viewport's own background, which is drawn before it.
        Assert.Equal(5, calls.Skip(clipAt + 1).Count(c => c.Kind == DrawCallKind.FillRect)); // rows 1 to 5 show, cut at both ends
        Assert.True(s.Ui.Renderer.ClipsBalanced);
    }
}
