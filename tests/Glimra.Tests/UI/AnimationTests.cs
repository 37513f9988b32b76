/*
 * Checks the UI tween components by sampling node state at chosen moments of simulated time. A
 * test builds a ScreenRig, puts a node under its canvas through the Node helper, adds the
 * component, then steps the loop by seconds, by frames or until a returned operation ends. Samples
 * go into locals as the clock moves and are mostly asserted at the end, so the order of advances
 * and reads is part of the test. Changing a component's default duration or delay can therefore
 * move a sample out of its expected range.
 */
using Glimra.Testing;
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class AnimationTests
{
    [Fact]
    public void AnEndlessAnimationRepeatsUntilDisabledAndRestartsFromItsStartStateWhenEnabled()
    {
        using var fixture = new ScreenRig().Build();
        var node = Node(fixture, "Pulse");
        var animation = new ComponentScaleAnimation { fromScale = 0.5f, toScale = 1, loops = -1, ease = Ease.Linear };
        node.AddComponent(animation);

        // Halfway up from 0.5 to 1 is 0.75, which linear easing reaches at 0.15 s if a loop lasts
        // 0.3 s. The next advance of 0.3 s then lands on the same value one loop later.
        fixture.Advance(0.15);
        var firstLoop = node.RectTransform.LocalScale.X;
        fixture.Advance(0.3);
        var secondLoop = node.RectTransform.LocalScale.X;
        node.SetActive(false);
        fixture.Advance(0.1);
        var stopped = node.RectTransform.LocalScale.X;
        fixture.Advance(0.5);
        var stillStopped = node.RectTransform.LocalScale.X;
        node.SetActive(true);
        // Read with no frame run since enabling, so the start scale has to be applied by the
        // activation itself, not by the next tick.
        var restarted = node.RectTransform.LocalScale.X;

        Assert.Equal(0.75f, firstLoop, 0.05f);
        Assert.Equal(0.75f, secondLoop, 0.05f);
        Assert.Equal(stopped, stillStopped);
        Assert.Equal(0.5f, restarted);
    }

    [Fact]
    public void AnAnimationWaitsItsDelayAndPlaysOnce()
    {
        using var fixture = new ScreenRig().Build();
        var node = Node(fixture, "Fade");
        var animation = new ComponentFadeAnimation { delay = 0.2f, ease = Ease.Linear };
        node.AddComponent(animation);
        // The test adds no CanvasGroup itself, so this lookup has to come after the animation is
        // on the node.
        var group = node.GetComponent<CanvasGroup>()!;

        fixture.Advance(0.15);
        var waiting = group.Alpha;
        // Total time is now 0.35 s, or 0.15 s past the 0.2 s delay, so the fade must be under way
        // but unfinished.
        fixture.Advance(0.2);
        var playing = group.Alpha;
        fixture.Advance(1);

        Assert.Equal(0, waiting);
        Assert.InRange(playing, 0.2f, 0.8f);
        Assert.Equal(1, group.Alpha);
    }

    [Fact]
    public void AnOffsetAnimationComesBackToWhereTheObjectWasMade()
    {
        using var fixture = new ScreenRig().Build();
        var node = Node(fixture, "Slide");
        // Set before the animation is added, because this position is the one the offset is
        // measured from and returns to: 20 - 100 gives the -80 start.
        node.RectTransform.AnchoredPosition = new Vector2(10, 20);
        node.AddComponent(new ComponentOffsetAnimation { fromOffset = new Vector2(0, -100) });
        var start = node.RectTransform.AnchoredPosition;

        fixture.Advance(0.5);

        Assert.Equal(new Vector2(10, -80), start);
        Assert.Equal(new Vector2(10, 20), node.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void ASlideInImageFadesInFromItsOffsetEachTimeItIsEnabled()
    {
        using var fixture = new ScreenRig().Build();
        var node = Node(fixture, "Picture");
        var image = UiNodes.Fill(node, Theme.Card);
        node.AddComponent(new SlideInAppearanceImage { Duration = 0.4f, InitialOffset = new Vector2(0, -60) });
        // Outlasts the 0.4 s duration, so the first appearance is at rest before the node is
        // switched off and on.
        fixture.Advance(0.5);
        var rested = (image.Color.A, node.RectTransform.AnchoredPosition);

        node.SetActive(false);
        node.SetActive(true);
        fixture.Host.RunFrames(1);
        var again = (image.Color.A, node.RectTransform.AnchoredPosition.Y);

        Assert.Equal((1f, Vector2.Zero), rested);
        // One frame after enabling, little progress is allowed: alpha up to 0.2 and at most 15 of
        // the 60 units travelled. A replay that kept the resting state would give 1 and 0.
        Assert.InRange(again.A, 0, 0.2f);
        Assert.InRange(again.Y, -60, -45);
    }

    [Fact]
    public void TheLoadingDotsBounceTenUnitsInAWaveTwoTenthsOfASecondApart()
    {
        using var fixture = new ScreenRig().Build();
        var dots = new LoadingDotAnimation();
        var holder = Node(fixture, "Dots");
        var rects = Enumerable.Range(0, 3).Select(i => UiNodes.Centered(holder, $"Dot{i}", new Vector2(20, 20), new Vector2(i * 40, 0)).RectTransform).ToList();
        // The dots are handed over before the component joins the holder, so it has its full list
        // when it starts.
        dots.Dots.AddRange(rects);
        holder.AddComponent(dots);

        var peaks = new float[3];
        var firstMoves = new double?[3];
        for (var frame = 0; frame < 90; frame++)
        {
            fixture.Host.RunFrames(1);
            for (var i = 0; i < 3; i++)
            {
                var y = rects[i].AnchoredPosition.Y;
                peaks[i] = Math.Max(peaks[i], y);
                // Keeps just the first frame in which a dot is above zero. The time is read after
                // the frame has run, so it is only as fine as one frame, which the 0.04 tolerances
                // below leave room for.
                if (y > 0 && firstMoves[i] is null)
                    firstMoves[i] = fixture.Host.Loop.Time;
            }
        }

        // The integer 0 is a number of decimals, not a tolerance: peaks are rounded to whole
        // units, so 9.8 passes as 10. The 0.04 in the next checks is a tolerance in seconds.
        Assert.All(peaks, peak => Assert.Equal(10, peak, 0));
        Assert.Equal(0.2, firstMoves[1]!.Value - firstMoves[0]!.Value, 0.04);
        Assert.Equal(0.2, firstMoves[2]!.Value - firstMoves[1]!.Value, 0.04);
        Assert.InRange(firstMoves[0]!.Value, 0.3, 0.4);
    }

    [Fact]
    public void HiddenLoadingDotsRestWithNoTweenRunningAndBounceAgainOnceShown()
    {
        using var fixture = new ScreenRig().Build();
        var holder = Node(fixture, "Card");
        var dots = LoadingDotAnimation.Create(holder, Vector2.Zero, 12, Theme.AccentPink);
        var first = dots.Dots[0];
        fixture.Host.Advance(TimeSpan.FromSeconds(0.5));
        var bouncing = first.AnchoredPosition.Y;
        // The count comes from the static Tweens, not from this component, so the zero expected
        // later holds only if nothing else in the fixture is tweening.
        var tweensWhileShown = Tweens.ActiveCount;

        holder.SetActive(false);
        fixture.Host.Advance(TimeSpan.FromSeconds(0.5));
        var hidden = (first.AnchoredPosition.Y, Tweens.ActiveCount);
        holder.SetActive(true);
        fixture.Host.Advance(TimeSpan.FromSeconds(0.5));

        Assert.Equal(3, dots.Dots.Count);
        Assert.True(bouncing > -6, $"the first dot rose from its rest at -6 ({bouncing})");
        Assert.True(tweensWhileShown > 0);
        // Hiding must both end the tweens and put the dot back at exactly -6, rather than freeze
        // it in mid-bounce.
        Assert.Equal((-6f, 0), hidden);
        Assert.True(first.AnchoredPosition.Y > -6, "it bounces again once shown");
    }

    [Fact]
    public void AFadingButtonFadesInWhenShownAndSwitchesOffWhenHidden()
    {
        using var fixture = new ScreenRig().Build();
        var node = Node(fixture, "Retry");
        node.AddComponent<Button>();
        var button = node.AddComponent<FadingButton>();
        node.SetActive(false);

        var showing = button.Show(0.2f);
        // Taken before any frame runs: Show has to activate the inactive node at once, while Hide
        // switches it off only by the time its operation ends.
        var showingActive = node.ActiveSelf;
        fixture.Host.RunUntil(showing);
        var shownAlpha = node.GetComponent<CanvasGroup>()!.Alpha;
        fixture.Host.RunUntil(button.Hide(0.2f));

        Assert.True(showingActive);
        Assert.Equal(1, shownAlpha);
        Assert.False(node.ActiveSelf);
        Assert.Same(node.GetComponent<Button>(), button.Button);
    }

    /// <summary>
    /// Gives no position, so nodes rest at zero, which the slide-in test relies on. The node is
    /// already under the canvas when a test adds components to it.
    /// </summary>
    private static Node Node(ScreenRig fixture, string name) => UiNodes.Centered(fixture.Canvas.Node, name, new Vector2(100, 100));
}
