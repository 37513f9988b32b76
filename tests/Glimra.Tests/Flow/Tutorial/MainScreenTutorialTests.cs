/*
 * Follows the tutorial on the main screen from the prompt through the style to the generate
 * button, as the user sees it: pulsing scale, popovers, dimmed controls and blocked taps.
 * TutorialFixture supplies the screen, the virtual clock and the tutorial service, and records
 * analytics events and signals. Tests act through clicks and typing, then advance the clock, since
 * each step comes in over time. Progress lives in the preferences under TUTORIAL/Prompt and
 * TUTORIAL/Category, so filling these before the fixture is built plays a later run of the app.
 */
using Glimra.Engine.Storage;
using Glimra.Flow;
using Glimra.Picture;

namespace Glimra.Tests.Flow.Tutorial;

public sealed class MainScreenTutorialTests
{
    [Fact]
    public void AFirstStartPulsesThePromptExplainsItAndHoldsTheLaterControlsBack()
    {
        using var fixture = new TutorialFixture();
        var (main, tutorial) = fixture.Open();

        fixture.Advance(1);

        // A pulsing control is recognised by a scale above 1, sampled at a moment when the pulse
        // is near its peak; a resting control is exactly 1.
        Assert.InRange(main.KeyPhraseInput.RectTransform.LocalScale.X, 1.03f, 1.05f);
        Assert.Equal(MainTutorialPopover.PROMPT, tutorial.PopoverPresenter.CurrentPopover);
        Assert.Equal([1f, 0f, 0f], TutorialFixture.PopoverAlphas(tutorial));
        // An alpha of 0.15 marks a control that is dimmed until its step comes.
        Assert.Equal((0.15f, 0.15f), (TutorialFixture.Alpha(main.CategoryWidget), TutorialFixture.Alpha(main.GenerateButton)));
        Assert.False(main.CategoryWidget.AlowInteraction);
        Assert.True(tutorial.IsRunning);
    }

    [Fact]
    public void WithSkipTutorialOnAFirstStartNothingGuidesAndBothStepsAreStored()
    {
        using var fixture = new TutorialFixture(skipTutorial: true);
        var (main, tutorial) = fixture.Open();

        fixture.Advance(1.5);
        fixture.EnterPrompt(main, "a fox");
        fixture.SelectStyle(main);
        // The second wait gives the guidance for the later steps time to show up, if there were
        // any.
        fixture.Advance(1.5);

        Assert.False(tutorial.IsRunning);
        Assert.Equal(1, main.KeyPhraseInput.RectTransform.LocalScale.X);
        Assert.Equal(1, main.CategoryWidget.RectTransform.LocalScale.X);
        Assert.Null(tutorial.PopoverPresenter.CurrentPopover);
        Assert.Equal([0f, 0f, 0f], TutorialFixture.PopoverAlphas(tutorial));
        Assert.Equal((1f, 1f), (TutorialFixture.Alpha(main.CategoryWidget), TutorialFixture.Alpha(main.GenerateButton)));
        Assert.NotNull(main.SelectedCategory);
        // Both steps end up stored as 1, yet neither an event nor a signal goes out for them.
        Assert.Empty(fixture.EventNames);
        Assert.Empty(fixture.Signals);
        Assert.Equal((1, 1), (fixture.Preferences.GetInt("TUTORIAL/Prompt"), fixture.Preferences.GetInt("TUTORIAL/Category")));
    }

    [Fact]
    public void TheUserIsLedFromThePromptToTheStyleToTheGenerateButton()
    {
        using var fixture = new TutorialFixture();
        var (main, tutorial) = fixture.Open();
        fixture.Advance(0.5);

        fixture.Picture.Driver.Click(main.KeyPhraseInput.Field.Node);
        fixture.Advance(0.6);
        // Taken while the field is being edited: the pulse must have stopped and the scale
        // returned to 1.
        var promptScaleWhileEditing = main.KeyPhraseInput.RectTransform.LocalScale.X;
        fixture.Picture.Driver.Type("a fox");
        fixture.Picture.Driver.Press(Engine.Input.Key.Enter);
        // Enter has just completed the prompt step, but the styles do not take taps yet, so this
        // one must select nothing.
        fixture.SelectStyle(main);
        var tooEarly = main.SelectedCategory;
        // The styles open in stages: they take taps within half a second, pulse by one second, and
        // the popover is fully in by 2.1 seconds.
        fixture.Advance(0.5);
        var stylesInteractive = main.CategoryWidget.AlowInteraction;
        fixture.Advance(0.5);
        var stylesPulse = main.CategoryWidget.RectTransform.LocalScale.X;
        fixture.Advance(1.1);
        // The tuple takes the name CurrentPopover from the property. The two method calls give no
        // name, hence Item2 and Item3 below.
        var categoryStep = (tutorial.PopoverPresenter.CurrentPopover, TutorialFixture.PopoverAlphas(tutorial), TutorialFixture.Alpha(main.CategoryWidget));

        fixture.SelectStyle(main);
        fixture.Advance(1.1);

        Assert.Equal(1, promptScaleWhileEditing);
        Assert.Null(tooEarly);
        Assert.True(stylesInteractive);
        Assert.InRange(stylesPulse, 1.03f, 1.05f);
        Assert.Equal(MainTutorialPopover.CATEGORY, categoryStep.CurrentPopover);
        Assert.Equal([0f, 1f, 0f], categoryStep.Item2);
        Assert.Equal(1, categoryStep.Item3);
        Assert.Equal(MainTutorialPopover.GENERATE, tutorial.PopoverPresenter.CurrentPopover);
        Assert.Equal([0f, 0f, 1f], TutorialFixture.PopoverAlphas(tutorial));
        Assert.Equal(1, TutorialFixture.Alpha(main.GenerateButton));
        Assert.Equal(1, main.CategoryWidget.RectTransform.LocalScale.X);
        Assert.InRange(main.GenerateButton.RectTransform.LocalScale.X, 1.03f, 1.05f);
        Assert.Equal(["tutorial_prompt_completed", "tutorial_category_completed"], fixture.EventNames);
        // The flow counts as completed once the style is chosen; the generate button is only
        // pointed at and never pressed here.
        Assert.Equal(["step Prompt", "step Category", "flow completed"], fixture.Signals);
    }

    [Fact]
    public void PressingGenerateEndsTheTutorialForThisScreen()
    {
        using var fixture = new TutorialFixture();
        var (main, tutorial) = fixture.Open();
        fixture.EnterPrompt(main, "a fox");
        // Long enough for the styles to accept the tap that follows.
        fixture.Advance(0.6);
        fixture.SelectStyle(main);
        fixture.Advance(0.5);

        fixture.Picture.Driver.Click(main.GenerateButton.Node);
        fixture.Advance(0.5);
        // Read before the pop, which takes the picture screen away again.
        var picture = fixture.Picture.Screens.Current;
        fixture.Picture.Screens.Pop();
        // Back on the same screen with the same tutorial object, a new prompt would bring guidance
        // back if the tutorial were still listening.
        fixture.EnterPrompt(main, "a cat");
        fixture.Advance(1.5);

        Assert.IsType<PictureScreen>(picture);
        Assert.False(tutorial.IsRunning);
        Assert.Null(tutorial.PopoverPresenter.CurrentPopover);
        Assert.Equal([0f, 0f, 0f], TutorialFixture.PopoverAlphas(tutorial));
        Assert.Equal(1, main.GenerateButton.RectTransform.LocalScale.X);
        Assert.Equal(1, main.KeyPhraseInput.RectTransform.LocalScale.X);
    }

    [Fact]
    public void EndingTheEditWithAnEmptyPromptAdvancesNothing()
    {
        using var fixture = new TutorialFixture();
        var (main, tutorial) = fixture.Open();
        fixture.Advance(0.5);

        // With empty text the fixture clicks the field and presses Enter without typing, so the
        // edit ends with nothing in it.
        fixture.EnterPrompt(main, "");
        fixture.Advance(1);
        // The styles are still held back, so this tap must leave SelectedCategory null.
        fixture.SelectStyle(main);

        Assert.Equal(MainTutorialPopover.PROMPT, tutorial.PopoverPresenter.CurrentPopover);
        Assert.Equal([1f, 0f, 0f], TutorialFixture.PopoverAlphas(tutorial));
        Assert.Equal(0.15f, TutorialFixture.Alpha(main.CategoryWidget));
        Assert.False(main.CategoryWidget.AlowInteraction);
        Assert.Null(main.SelectedCategory);
        Assert.Empty(fixture.EventNames);
    }

    [Fact]
    public void APromptEnteredAgainAfterTheStyleStepChangesNothing()
    {
        using var fixture = new TutorialFixture();
        var (main, tutorial) = fixture.Open();
        fixture.EnterPrompt(main, "a fox");
        fixture.Advance(0.6);
        fixture.SelectStyle(main);
        fixture.Advance(1.1);

        // The prompt step is already done, so this edit must neither return to the style step nor
        // report the prompt a second time.
        fixture.EnterPrompt(main, " in the snow");
        fixture.Advance(1);

        Assert.Equal(MainTutorialPopover.GENERATE, tutorial.PopoverPresenter.CurrentPopover);
        Assert.Equal([0f, 0f, 1f], TutorialFixture.PopoverAlphas(tutorial));
        Assert.Equal(1, main.CategoryWidget.RectTransform.LocalScale.X);
        Assert.Equal(["tutorial_prompt_completed", "tutorial_category_completed"], fixture.EventNames);
    }

    [Fact]
    public void AfterThePromptStepOfAnEarlierRunItStartsAtThePromptAndAdvancesWithoutASecondEvent()
    {
        var preferences = new MemoryPreferences();
        // Stored before the fixture is built, because its constructor bootstraps the service over
        // these preferences.
        preferences.SetInt("TUTORIAL/Prompt", 1);
        using var fixture = new TutorialFixture(preferences: preferences);
        var (main, tutorial) = fixture.Open();
        fixture.Advance(0.5);
        var first = tutorial.PopoverPresenter.CurrentPopover;

        fixture.EnterPrompt(main, "a fox");
        fixture.Advance(0.6);
        var second = tutorial.PopoverPresenter.CurrentPopover;
        fixture.SelectStyle(main);

        Assert.Equal(MainTutorialPopover.PROMPT, first);
        Assert.Equal(MainTutorialPopover.CATEGORY, second);
        Assert.Equal(MainTutorialPopover.GENERATE, tutorial.PopoverPresenter.CurrentPopover);
        // The guidance starts over at the prompt, but the stored step is not reported again,
        // leaving only the category event.
        Assert.Equal(["tutorial_category_completed"], fixture.EventNames);
    }

    [Fact]
    public void AScreenMadeAfterTheTutorialWasCompletedCarriesNoTutorial()
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt("TUTORIAL/Prompt", 1);
        preferences.SetInt("TUTORIAL/Category", 1);
        using var fixture = new TutorialFixture(preferences: preferences);
        // With both steps stored, Open still finds a tutorial component on the screen, but it does
        // not run.
        var (main, tutorial) = fixture.Open();

        fixture.Advance(1);

        Assert.False(tutorial.IsRunning);
        Assert.Equal(1, main.KeyPhraseInput.RectTransform.LocalScale.X);
        Assert.Equal([0f, 0f, 0f], TutorialFixture.PopoverAlphas(tutorial));
        Assert.Equal((1f, 1f), (TutorialFixture.Alpha(main.CategoryWidget), TutorialFixture.Alpha(main.GenerateButton)));
        Assert.True(main.CategoryWidget.AlowInteraction);
    }

    [Fact]
    public void AGenerationStartedBeforeTheStyleStepLeavesNothingDimmedOrHeldBack()
    {
        using var fixture = new TutorialFixture();
        var (main, tutorial) = fixture.Open();
        fixture.EnterPrompt(main, "a fox");
        // Stops between the prompt and the style step: 0.3 seconds is less than the 0.6 the other
        // tests wait before choosing a style.
        fixture.Advance(0.3);

        fixture.Picture.Driver.Click(main.GenerateButton.Node);
        // The style step needs about 2.1 seconds to come in fully, so 2.5 would reveal one that
        // was still scheduled after the press.
        fixture.Advance(2.5);

        Assert.False(tutorial.IsRunning);
        Assert.Equal((1f, 1f), (TutorialFixture.Alpha(main.CategoryWidget), TutorialFixture.Alpha(main.GenerateButton)));
        Assert.Equal(1, main.CategoryWidget.RectTransform.LocalScale.X);
        Assert.True(main.CategoryWidget.AlowInteraction);
        Assert.Equal([0f, 0f, 0f], TutorialFixture.PopoverAlphas(tutorial));
    }
}
