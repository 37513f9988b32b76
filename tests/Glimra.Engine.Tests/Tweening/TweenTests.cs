/*
 * Covers the life of tweens and sequences on the virtual clock: easing, delays, loops, callbacks,
 * pausing, killing, awaiting and time scale. Most tests tween the Value of a Box with the Linear
 * helper, step a TweenHost at 50 frames a second and compare the value with simple arithmetic.
 * With a linear ease from 0 to 10 over 1 s, the value is ten times the seconds elapsed. Nothing
 * advances unless the test runs frames, so code between two Seconds calls acts at a known moment.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;

namespace Glimra.Engine.Tests.Tweening;

public class TweenTests
{
    private sealed class Box
    {
        public float Value { get; set; }
    }

    /// <summary>
    /// The start value is not passed in: the tween reads it through the getter, which is what the
    /// delay and sequence tests depend on.
    /// </summary>
    private static Tweener<float> Linear(Box box, float end, float duration) =>
        Tween.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AValueMovesAlongItsEaseOnTheVirtualClock()
    {
        using var t = new TweenHost();
        var linear = new Box();
        var eased = new Box();
        Linear(linear, 10, 2);
        Tween.To(() => eased.Value, v => eased.Value = v, 10, 2); // the default ease: out-quad

        t.Seconds(1);
        Assert.Equal(5, linear.Value, 3);
        // Out-quad at half time is 1 - 0.5² = 0.75, hence 7.5 of 10.
        Assert.Equal(7.5f, eased.Value, 3);
        t.Seconds(1);

        Assert.Equal(10, linear.Value);
        // Finished tweens leave the active set without being killed by the caller.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void ADelayedTweenStartsFromTheValueAtTheEndOfItsDelay()
    {
        using var t = new TweenHost();
        var box = new Box { Value = 1 };
        var tween = Linear(box, 10, 1).SetDelay(0.5f);

        t.Seconds(0.4);
        // Changed after 20 of the 25 delay frames; a start value captured at creation would still
        // be 1.
        box.Value = 2;
        t.Seconds(0.1);
        Assert.Equal(2, box.Value, 3);
        t.Seconds(0.5);

        // Half of the way from 2 to 10, as the 1 s duration counts from the end of the delay.
        Assert.Equal(6, box.Value, 3);
        Assert.Equal(2, tween.StartValue);
    }

    [Fact]
    public void CallbacksComeInOrder()
    {
        using var t = new TweenHost();
        var log = new List<string>();
        var box = new Box();
        // 0.06 s is three frames, so the updates show 1/3, 2/3 and 1, printed as 0.3, 0.7 and 1.0.
        Linear(box, 1, 0.06f)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add($"update {box.Value:0.0}"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));

        // Two frames more than needed, so a callback repeated after the kill would show in the
        // log.
        t.Seconds(0.1);

        Assert.Equal(["start", "update 0.3", "update 0.7", "update 1.0", "complete", "kill"], log);
    }

    /// <summary>
    /// Each pass lasts 1 s. At 1.3 s Yoyo is 0.3 into its way back, 10 - 3 = 7; at 1.5 s
    /// Incremental has 10 from the first pass plus 5. A count of -1 repeats without end: at 11.5 s
    /// Yoyo is halfway through its twelfth pass, a return, at 5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.5, 5f, true)]
    [InlineData(LoopType.Restart, 3, 2.3, 3f, true)]
    [InlineData(LoopType.Restart, 3, 3.5, 10f, false)]
    [InlineData(LoopType.Yoyo, 2, 1.3, 7f, true)]
    [InlineData(LoopType.Yoyo, 2, 2.5, 0f, false)]
    [InlineData(LoopType.Yoyo, 3, 3.5, 10f, false)]
    [InlineData(LoopType.Incremental, 3, 1.5, 15f, true)]
    [InlineData(LoopType.Incremental, 3, 3.5, 30f, false)]
    [InlineData(LoopType.Restart, -1, 10.5, 5f, true)]
    [InlineData(LoopType.Yoyo, -1, 11.5, 5f, true)]
    public void LoopsRepeatGoBackAndForthOrAddUp(LoopType type, int loops, double seconds, float expected, bool active)
    {
        using var t = new TweenHost();
        var box = new Box();
        var tween = Linear(box, 10, 1).SetLoops(loops, type);

        t.Seconds(seconds);

        Assert.Equal(expected, box.Value, 3);
        Assert.Equal(active, tween.IsActive);
        // With passes of 1 s the count is the whole seconds elapsed, capped at the loop count: 3.5
        // s with 3 loops gives 3, 10.5 s with -1 gives 10.
        Assert.Equal(Math.Min((int)seconds, loops < 0 ? int.MaxValue : loops), tween.CompletedLoops);
    }

    [Fact]
    public void ASequencePlaysAppendedJoinedAndInsertedTweensOnOneTimeline()
    {
        using var t = new TweenHost();
        var (a, b, c, d) = (new Box(), new Box(), new Box { Value = -1 }, new Box());
        var log = new List<string>();
        // The timeline is a from 0 to 1, b from 0 to 0.5, a gap to 1.5, c from 1.5 to 2.5, and the
        // callback at 2.5. Insert places d at 0.25 to 0.75 without moving the end, so the duration
        // stays 2.5.
        var sequence = Tween.Sequence()
            .Append(Linear(a, 1, 1))
            .Join(Linear(b, 1, 0.5f))
            .AppendInterval(0.5f)
            .Append(Linear(c, 1, 1))
            .Insert(0.25f, Linear(d, 1, 0.5f))
            .AppendCallback(() => log.Add("end"));
        sequence.OnComplete(() => log.Add("complete"));
        Assert.Equal(2.5f, sequence.Duration);

        t.Seconds(0.5);
        // d is 0.25 s into its 0.5 s, thus at 0.5, while c still holds its own -1 because its turn
        // has not come.
        Assert.Equal((0.5f, 1f, -1f, 0.5f), (Round(a.Value), b.Value, c.Value, Round(d.Value)));
        t.Seconds(0.7);
        // 1.2 s falls in the gap: a and d are done, c is untouched.
        Assert.Equal((1f, -1f, 1f), (a.Value, c.Value, d.Value));
        t.Seconds(0.8);
        Assert.Equal(0, c.Value, 3); // halfway from where it stood when its turn came
        Assert.Empty(log);
        t.Seconds(0.5);

        Assert.Equal(1, c.Value);
        Assert.Equal(["end", "complete"], log);
        Assert.False(sequence.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5, 5f)] // third loop, from the start again
    [InlineData(LoopType.Yoyo, 1.3, 7f)] // second loop, on the way back
    [InlineData(LoopType.Yoyo, 2.3, 3f)] // third loop, out again
    public void ASequenceLoops(LoopType type, double seconds, float expected)
    {
        using var t = new TweenHost();
        var box = new Box();
        var runs = 0;
        Tween.Sequence()
            .Append(Linear(box, 10, 1))
            .AppendCallback(() => runs++)
            .SetLoops(3, type);

        t.Seconds(seconds);

        Assert.Equal(expected, box.Value, 3);
        // Restart at 2.5 s has finished two passes. Yoyo at 1.3 s and at 2.3 s has finished one
        // forward pass, the second of them being still under way at 2.3 s.
        Assert.Equal(type == LoopType.Yoyo ? 1 : 2, runs); // the callback runs on forward passes
    }

    [Fact]
    public void KillingStopsWhereTheValueIsAndAwaitersGoOnWithoutError()
    {
        using var t = new TweenHost();
        var box = new Box();
        var tween = Linear(box, 10, 1);
        var log = new List<string>();
        // Runs up to its await at once, so it is already waiting when the tween is killed.
        var outcome = Await(tween, log);

        t.Seconds(0.3);
        tween.Kill();
        // Long enough for the tween to have reached 10 had it lived on.
        t.Seconds(1);

        Assert.Equal(3, box.Value, 3);
        Assert.True(outcome.IsCompletedSuccessfully);
        Assert.True(Await(tween, log).IsCompletedSuccessfully); // awaiting a dead tween does not wait
        Assert.Equal(["went on", "went on"], log);
    }

    [Fact]
    public void CompletingJumpsToTheEndAndFiresCompletion()
    {
        using var t = new TweenHost();
        var box = new Box();
        var completed = 0;
        var tween = Linear(box, 10, 1).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);

        t.Seconds(1.2); // on the way back
        tween.Kill(complete: true);

        // The pass under way at 1.2 s leads from 10 back to 0, so its end is 0. An endless tween
        // has no last pass to jump to.
        Assert.Equal(0, box.Value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void APausedTweenWaitsWhereItIs()
    {
        using var t = new TweenHost();
        var box = new Box();
        var tween = Linear(box, 10, 1);

        t.Seconds(0.2);
        tween.Pause();
        // Five times the duration; the paused time must not count, so play goes on from 0.2 s and
        // ends at 4.
        t.Seconds(5);
        Assert.Equal(2, box.Value, 3);
        tween.Play();
        t.Seconds(0.2);

        Assert.Equal(4, box.Value, 3);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void KillingByTargetStopsOnlyThatTargetsTweens()
    {
        using var t = new TweenHost();
        var node = new Node("panel", t.Host.Scene.Root);
        var other = new Node("other", t.Host.Scene.Root);
        node.RectTransform.DOAnchorPosY(100, 1);
        node.RectTransform.DOScale(2, 1);
        other.RectTransform.DOAnchorPosY(100, 1);

        t.Seconds(0.5);
        Assert.True(Tweens.IsTweening(node.RectTransform));
        // Kill returns how many tweens it stopped: the move and the scale on this one target.
        Assert.Equal(2, Tweens.Kill(node.RectTransform));
        var stoppedAt = node.RectTransform.AnchoredPosition.Y;
        t.Seconds(1);

        Assert.False(Tweens.IsTweening(node.RectTransform));
        // Exact equality, since a single further step would change the value.
        Assert.Equal(stoppedAt, node.RectTransform.AnchoredPosition.Y);
        Assert.Equal(100, other.RectTransform.AnchoredPosition.Y);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedStopsQuietly()
    {
        using var t = new TweenHost();
        using var log = Log.Capture();
        var node = new Node("panel", t.Host.Scene.Root);
        var tween = node.RectTransform.DOAnchorPosY(100, 1);
        // A tween inside a sequence is driven by the sequence, so losing its target has to end
        // that as well.
        var inSequence = Tween.Sequence().Append(node.RectTransform.DOScale(3, 1));
        // Taken before the node goes, to show that a task already waited on completes and does not
        // fault.
        var awaited = tween.AsTask();

        t.Seconds(0.2);
        node.Destroy();
        t.Seconds(2);

        Assert.False(tween.IsActive);
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.False(inSequence.IsActive);
        Assert.False(log.Contains(LogLevel.Error, ""));
    }

    [Fact]
    public void AnAwaitResumesInTheFrameTheTweenEnds()
    {
        using var t = new TweenHost();
        var loop = t.Host.Loop;
        var (a, b) = (new Box(), new Box());
        var resumed = new List<(string What, long Frame, float A, float B)>();
        async Task Play()
        {
            var first = Linear(a, 1, 0.1f);
            await first;
            resumed.Add(("one", loop.FrameCount, a.Value, b.Value));
            // a needs 5 frames and b needs 10, so WhenAll resumes with b, when a has long been at
            // 2.
            await Tween.WhenAll(Linear(a, 2, 0.1f), Linear(b, 1, 0.2f));
            resumed.Add(("all", loop.FrameCount, a.Value, b.Value));
        }

        // Relative to the current count, because TweenHost has already run a frame.
        var start = loop.FrameCount;
        var playing = Play();
        t.Host.RunUntil(playing);

        // Tweens started by the resumed code (in the tween phase) play from the next frame on.
        Assert.Equal([("one", start + 5, 1f, 0f), ("all", start + 15, 2f, 1f)], resumed);
    }

    [Fact]
    public void TheTimeScaleSlowsTweensThatDoNotIgnoreIt()
    {
        using var t = new TweenHost();
        var (scaled, unscaled) = (new Box(), new Box());
        Tweens.TimeScale = 0.5f;
        Linear(scaled, 10, 1);
        Linear(unscaled, 10, 1).SetUpdate(ignoreTimeScale: true);

        t.Seconds(0.5);

        // At half speed 0.5 s counts as 0.25 s, giving 2.5; the tween that ignores the scale
        // reaches 5.
        Assert.Equal((2.5f, 5f), (MathF.Round(scaled.Value, 3), MathF.Round(unscaled.Value, 3)));
    }

    [Fact]
    public void ARunningTweenAdvancesWithoutAllocating()
    {
        using var t = new TweenHost();
        var (a, b) = (new Box(), new Box());
        // Both run without end, so there is still work in every measured frame, including turns,
        // restarts and callbacks.
        Linear(a, 1, 1).SetLoops(-1, LoopType.Yoyo);
        Tween.Sequence().Append(Linear(b, 1, 0.3f)).AppendInterval(0.2f).AppendCallback(() => { }).SetLoops(-1);
        // Warms up through one full pass of a and two of the 0.5 s sequence, so that first-time
        // allocations fall outside the measurement.
        t.Seconds(1);

        var allocated = SteadyAllocations.Fewest(50, () =>
        {
            t.Host.Clock.Advance(t.Host.Step);
            t.Host.Loop.Tick();
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// For values compared inside tuples, where Assert.Equal takes no precision.
    /// </summary>
    private static float Round(float value) => MathF.Round(value, 4);

    private static async Task Await(Tween tween, List<string> log)
    {
        await tween;
        log.Add("went on");
    }
}
