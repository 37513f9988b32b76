/*
 * Checks how queued modals appear, leave and take taps. A test builds its own rig through Compose,
 * enqueues a modal by type, moves the rig's clock forward and reads the modal's state back. Values
 * needed from the middle of an animation are copied into locals before time moves on, and the
 * asserts follow at the end. The three modal types cover a popup resting at 0, one resting at -40
 * and one without animation.
 */
using Glimra.Testing;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class DefaultModalTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, -40)]
    public void ThePopupRisesFromBelowAndFadesInOverHalfASecond(bool lower, float rest)
    {
        using var fixture = Compose();
        TestModal modal = lower ? fixture.Modals.Enqueue<LowerModal>() : fixture.Modals.Enqueue<RisingModal>();
        var startY = modal.PopupRect.AnchoredPosition.Y;
        var startAlpha = modal.PopupGroup.Alpha;

        // A quarter second lands inside the half-second rise, and the further 0.3 s passes its end
        // at 0.55 s in total, so Activations must be 0 at the first stop and 1 at the second.
        fixture.Advance(0.25);
        var midY = modal.PopupRect.AnchoredPosition.Y;
        var midAlpha = modal.PopupGroup.Alpha;
        var activeMidway = modal.Activations;
        fixture.Advance(0.3);

        Assert.Equal(-136, startY);
        Assert.Equal(0, startAlpha);
        // One unit is cut off both ends, so a popup that has not moved or has already arrived
        // fails: -135 to -1 for a rest of 0, -135 to -41 for a rest of -40.
        Assert.InRange(midY, -136 + 1, rest - 1);
        Assert.InRange(midAlpha, 0.05f, 0.95f);
        Assert.Equal(0, activeMidway);
        Assert.Equal(rest, modal.PopupRect.AnchoredPosition.Y, 0.001f);
        Assert.Equal(0, modal.PopupRect.AnchoredPosition.X);
        Assert.Equal(1, modal.PopupGroup.Alpha);
        Assert.Equal(1, modal.Activations);
    }

    [Fact]
    public void TheBackdropIsShownWithThePopupAndHiddenWithIt()
    {
        using var fixture = Compose();
        var modal = fixture.Modals.Enqueue<RisingModal>();
        // Held in a local because it is read again after the modal's node has been destroyed.
        var material = modal.Backdrop!.Material;
        fixture.Advance(0.6);
        var shownTint = material.GetColor(Material.ColorProperty);

        fixture.Modals.Dequeue();
        fixture.Advance(0.25);
        var sinkingY = modal.PopupRect.AnchoredPosition.Y;
        var alive = !modal.Node.IsDestroyed;
        fixture.Advance(0.3);

        AssertColor.Equal(Theme.BackdropTint, shownTint);
        Assert.InRange(sinkingY, -135, -1);
        Assert.True(alive);
        Assert.True(modal.Node.IsDestroyed);
        Assert.Equal(0, material.GetColor(Material.ColorProperty).A);
        Assert.Equal(0, material.GetFloat(Material.SizeProperty));
    }

    [Fact]
    public void WithoutAnimatedAppearanceItShowsAndHidesAtOnce()
    {
        using var fixture = Compose();
        var modal = fixture.Modals.Enqueue<InstantModal>();
        fixture.Host.RunFrames(1);

        Assert.Equal(0, modal.PopupRect.AnchoredPosition.Y);
        Assert.Equal(1, modal.PopupGroup.Alpha);
        Assert.Equal(1, modal.Activations);

        fixture.Modals.Dequeue();
        fixture.Host.RunFrames(1);

        Assert.True(modal.Node.IsDestroyed);
    }

    [Fact]
    public void ItsCloseButtonClosesItAndADoubleTapLeavesTheNextModalAlone()
    {
        using var fixture = Compose();
        var first = fixture.Modals.Enqueue<RisingModal>();
        var next = fixture.Modals.Enqueue<LowerModal>();
        fixture.Advance(0.6);

        fixture.Driver.Click(first.Close.Node);
        // The second tap calls the button directly, after the first has already made the next
        // modal current. Closing whatever is current at that point would remove LowerModal and
        // leave the queue empty instead of at 1.
        first.Close.Click();

        Assert.Same(next, fixture.Modals.Current);
        Assert.Equal(1, fixture.Modals.QueueSize);
    }

    [Fact]
    public void TheBackdropKeepsTapsFromTheScreensBeneath()
    {
        using var fixture = Compose();
        var modal = fixture.Modals.Enqueue<InstantModal>();
        fixture.Host.RunFrames(1);

        var hit = fixture.Ui.EventSystem.Raycast(new System.Numerics.Vector2(4, 4), out _);

        Assert.Same(modal.Backdrop!.Node, hit);
    }

    private static ScreenRig Compose() => new ScreenRig().WithModals(
        new TestModal.Template<RisingModal>(),
        new TestModal.Template<LowerModal>(lower: true),
        new TestModal.Template<InstantModal>(animated: false)).Build();
}
