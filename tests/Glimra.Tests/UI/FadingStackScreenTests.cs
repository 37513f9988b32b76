/*
 * Checks the fades of stacked screens under two transition types. Compose registers three screen
 * types; tests push and pop them by type, step the clock and compare group alpha, vertical offset
 * and node activity at chosen moments. With InAppearingOutDisappear a covered screen keeps its
 * alpha and is only switched off, whereas with InOutOnActivity it fades out when covered and in
 * again when uncovered.
 */
using Glimra.Testing;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class FadingStackScreenTests
{
    [Fact]
    public void ItFadesInFromFiftyUnitsBelowOverAThirdOfASecond()
    {
        using var fixture = Compose();
        var screen = fixture.Screens.Push<AppearingScreen>();
        fixture.Host.RunFrames(2);
        // Taken two frames in, when the fade must have begun but be less than half done.
        var early = (screen.Group.Alpha, screen.RectTransform.AnchoredPosition.Y);

        fixture.Advance(0.35);

        Assert.InRange(early.Alpha, 0.01f, 0.5f);
        Assert.InRange(early.Y, -50, -20);
        Assert.Equal(1, screen.Group.Alpha);
        Assert.Equal(0, screen.RectTransform.AnchoredPosition.Y, 0.001f);
        Assert.True(screen.Group.Interactable);
        AssertColor.Equal(Theme.BackdropTint, screen.Backdrop!.Material.GetColor(Glimra.Engine.UI.Material.ColorProperty));
    }

    [Fact]
    public void ACoveredScreenSwitchesOffAfterTheNewOneAppearedAndBackOnAsSoonAsThePopStarts()
    {
        using var fixture = Compose();
        var lower = fixture.Screens.Push<AppearingScreen>();
        fixture.Advance(0.4);

        var upper = fixture.Screens.Push<SecondAppearingScreen>();
        fixture.Advance(0.2);
        var lowerWhileUpperAppears = lower.Node.ActiveSelf;
        fixture.Advance(0.2);
        var lowerAfterUpperAppeared = lower.Node.ActiveSelf;

        fixture.Screens.Pop();
        // Read with no time passing after Pop, so the lower screen has to be reactivated inside
        // the call itself; otherwise nothing would be visible behind the screen that is fading
        // out.
        var lowerAtPop = lower.Node.ActiveSelf;
        fixture.Advance(0.4);

        Assert.True(lowerWhileUpperAppears);
        Assert.False(lowerAfterUpperAppeared);
        Assert.True(lowerAtPop);
        Assert.True(upper.Node.IsDestroyed);
        Assert.Equal(1, lower.Group.Alpha);
    }

    [Fact]
    public void AnActivityScreenFadesOutWhenCoveredAndInWhenUncovered()
    {
        using var fixture = Compose();
        var lower = fixture.Screens.Push<ActivityScreen>();
        fixture.Advance(0.4);
        fixture.Screens.Push<SecondAppearingScreen>();
        // Leaves room for two fades of about a third of a second, one after the other. The tuple
        // is later compared without tolerance, so the fade-out has to end on exactly 0 and -50.
        fixture.Advance(0.7);
        var covered = (lower.Group.Alpha, lower.RectTransform.AnchoredPosition.Y, lower.Node.ActiveSelf);

        fixture.Screens.Pop();
        fixture.Advance(0.35);
        var uncovering = lower.Node.ActiveSelf;
        fixture.Advance(0.35);

        Assert.Equal((0f, -50f, false), covered);
        Assert.True(uncovering);
        Assert.Equal(1, lower.Group.Alpha);
        Assert.Equal(0, lower.RectTransform.AnchoredPosition.Y, 0.001f);
    }

    [Fact]
    public void AnActivityScreenPoppedWhileActiveFadesOutOnce()
    {
        using var fixture = Compose();
        var screen = fixture.Screens.Push<ActivityScreen>();
        fixture.Advance(0.4);
        var group = screen.Group;

        fixture.Screens.Pop();
        // Enough for one fade but not for two in a row, so a screen that faded once for losing
        // activity and again for being popped would still be alive here. The group was fetched
        // beforehand because its alpha is read after the node is destroyed.
        fixture.Advance(0.32);
        var afterOneFade = (screen.Node.IsDestroyed, group.Alpha);

        Assert.Equal((true, 0f), afterOneFade);
    }

    private static ScreenRig Compose() => new ScreenRig().WithScreens(
        new TestFadingScreen.Template<AppearingScreen>(TransitionType.InAppearingOutDisappear, backdrop: true),
        new TestFadingScreen.Template<SecondAppearingScreen>(TransitionType.InAppearingOutDisappear),
        new TestFadingScreen.Template<ActivityScreen>(TransitionType.InOutOnActivity)).Build();
}
