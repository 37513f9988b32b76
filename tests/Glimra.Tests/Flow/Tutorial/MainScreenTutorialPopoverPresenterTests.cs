/*
 * Checks how the tutorial's popovers take turns on the main screen. Each test opens the screen,
 * waits half a second for the prompt popover to finish fading in, then calls Show or Hide and
 * samples the opacities in the order prompt, category, generate. The waits matter: a sample taken
 * too early catches the opening fade instead of the one under test.
 */
using Glimra.Engine.Tweening;
using Glimra.Flow;

namespace Glimra.Tests.Flow.Tutorial;

public sealed class MainScreenTutorialPopoverPresenterTests
{
    [Fact]
    public void ShowingThePopoverAlreadyShownFadesNothing()
    {
        using var fixture = new TutorialFixture();
        var tutorial = fixture.Open().Tutorial;
        var popovers = tutorial.PopoverPresenter;
        fixture.Advance(0.5);

        popovers.Show(MainTutorialPopover.PROMPT);

        // Checked before time moves on, because a fade started by Show would still be running at
        // this point.
        Assert.All(Enum.GetValues<MainTutorialPopover>(), p => Assert.False(Tweens.IsTweening(popovers.PopoverGroup(p))));
        fixture.Advance(0.3);
        Assert.Equal([1f, 0f, 0f], TutorialFixture.PopoverAlphas(tutorial));
    }

    [Fact]
    public void AnotherPopoverComesAfterTheShownOneHasFadedOut()
    {
        using var fixture = new TutorialFixture();
        var tutorial = fixture.Open().Tutorial;
        fixture.Advance(0.5);

        tutorial.PopoverPresenter.Show(MainTutorialPopover.GENERATE);
        fixture.Advance(0.1);
        // A tenth of a second in, the old popover is only partly faded and the new one must still
        // be at 0.
        var fading = TutorialFixture.PopoverAlphas(tutorial);
        fixture.Advance(0.4);

        Assert.InRange(fading[0], 0.05f, 0.95f);
        Assert.Equal(0f, fading[2]);
        Assert.Equal(MainTutorialPopover.GENERATE, tutorial.PopoverPresenter.CurrentPopover);
        Assert.Equal([0f, 0f, 1f], TutorialFixture.PopoverAlphas(tutorial));
    }

    [Fact]
    public void HidingWhileAPopoverWaitsToComeKeepsItAway()
    {
        using var fixture = new TutorialFixture();
        var tutorial = fixture.Open().Tutorial;
        fixture.Advance(0.5);

        tutorial.PopoverPresenter.Show(MainTutorialPopover.CATEGORY);
        fixture.Advance(0.1);
        // The prompt is still fading out, so the category popover is only pending. Hide has to
        // cancel it too, and the second that follows would be long enough for it to appear.
        tutorial.PopoverPresenter.Hide();
        fixture.Advance(1);

        Assert.Null(tutorial.PopoverPresenter.CurrentPopover);
        Assert.Equal([0f, 0f, 0f], TutorialFixture.PopoverAlphas(tutorial));
    }
}
