/*
 * Drives BottomFadingStackScreen sheets through a real screen stack: pushed, closed, covered by
 * another screen, and failing in their transitions. Compose registers the screen templates that
 * the tests push by type. Advances of 0.4 s let a transition finish, while a shorter one catches
 * it midway.
 */
using Glimra.Testing;
using Glimra.Engine.Logging;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class BottomFadingStackScreenTests
{
    [Fact]
    public void TheSheetSlidesUpOnceActiveAndItsCloseControlSendsItDownAndBackToTheScreenBelow()
    {
        using var fixture = Compose();
        var below = fixture.Screens.Push<BaseLayerScreen>();
        fixture.Host.RunFrames(1);
        var sheet = fixture.Screens.Push<TestSheet>();
        // Read straight after the push, before a frame has run. The sheet must finish at this same
        // height, so it serves as the reference for the slide.
        var rest = sheet.PanelRect.AnchoredPosition.Y;
        fixture.Advance(0.4);
        var shown = (sheet.Group.Alpha, sheet.PanelRect.AnchoredPosition.Y);
        // Taken before the click, so the expected increase of one counts only the return to the
        // screen below.
        var activationsBefore = below.Activations;

        fixture.Driver.Click(sheet.Close.Node);
        fixture.Advance(0.15);
        var sliding = sheet.PanelRect.AnchoredPosition.Y;
        var interactableWhileClosing = sheet.Group.Interactable;
        fixture.Advance(0.25);

        Assert.Equal(1f, shown.Alpha);
        Assert.Equal(rest, shown.Y, 0.001f);
        // At 0.15 s into closing the panel must be 1 to 49 units below rest, so neither still in
        // place nor dropped in a single jump.
        Assert.InRange(sliding, rest - 49, rest - 1);
        Assert.False(interactableWhileClosing);
        Assert.True(sheet.Node.IsDestroyed);
        Assert.Same(below, fixture.Screens.Current);
        Assert.Equal(activationsBefore + 1, below.Activations);
    }

    [Fact]
    public void ASheetCoveredByAnotherScreenHidesAndIsSwitchedOff()
    {
        using var fixture = Compose();
        var sheet = fixture.Screens.Push<TestSheet>();
        fixture.Advance(0.4);

        fixture.Screens.Push<BaseLayerScreen>();
        fixture.Advance(0.4);

        Assert.False(sheet.Node.ActiveSelf);
        Assert.Equal(0, sheet.Group.Alpha);
    }

    [Fact]
    public void ASheetWhoseTransitionsThrowIsStillPoppedAndTheNextSheetSlidesUp()
    {
        using var fixture = Compose();
        // Captures the log before the broken sheet is pushed, so errors from both its entry and
        // its exit can be found by the last assertion.
        using var log = Log.Capture();
        var below = fixture.Screens.Push<BaseLayerScreen>();
        var broken = fixture.Screens.Push<BrokenSheet>();
        fixture.Advance(0.4);

        fixture.Screens.Pop();
        fixture.Advance(0.4);
        var activationsAfterPop = below.Activations;
        var sheet = fixture.Screens.Push<TestSheet>();
        fixture.Advance(0.4);

        Assert.True(broken.Node.IsDestroyed);
        // One activation comes from the first push and the second from the pop, so a failed
        // transition must not keep the screen below from being activated again.
        Assert.Equal(2, activationsAfterPop);
        Assert.Same(sheet, fixture.Screens.Current);
        Assert.Equal(1f, sheet.Group.Alpha);
        Assert.True(log.Contains(LogLevel.Error, nameof(BottomFadingStackScreen)));
    }

    private static ScreenRig Compose() => new ScreenRig().WithScreens(
        new BaseLayerScreen.Template(),
        new TestSheet.Template(),
        new BrokenSheet.Template()).Build();
}
