/*
 * Tests the tutorial service directly, without opening the main screen. Completing a step for the
 * first time stores it as 1 in the preferences, sends one analytics event and fires a signal;
 * completing it again does nothing. The fixture bootstraps the service in its constructor, so
 * stored steps must be in the preferences beforehand.
 */
using Glimra.Engine.Storage;
using Glimra.Flow;

namespace Glimra.Tests.Flow.Tutorial;

public sealed class TutorialServiceTests
{
    [Fact]
    public void AStepCompletedTheFirstTimeIsStoredReportedAndAnnouncedOnce()
    {
        using var fixture = new TutorialFixture();

        fixture.Service.SetStepCompleted(TutorialStep.Category);
        fixture.Service.SetStepCompleted(TutorialStep.Category);
        // Taken between the two steps: one completed step is not enough for the whole flow.
        var afterCategory = fixture.Service.IsAppFlowTutorialCompleted();
        fixture.Service.SetStepCompleted(TutorialStep.Prompt);

        Assert.Equal(["tutorial_category_completed", "tutorial_prompt_completed"], fixture.EventNames);
        // The steps are completed in reverse here, so the flow signal depends on both being done
        // and not on their order.
        Assert.Equal(["step Category", "step Prompt", "flow completed"], fixture.Signals);
        Assert.False(afterCategory);
        Assert.True(fixture.Service.IsAppFlowTutorialCompleted());
        Assert.Equal((1, 1), (fixture.Preferences.GetInt("TUTORIAL/Prompt"), fixture.Preferences.GetInt("TUTORIAL/Category")));
    }

    [Fact]
    public void StepsStoredInAnEarlierRunCountAsCompleted()
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt("TUTORIAL/Prompt", 1);
        using var fixture = new TutorialFixture(preferences: preferences);

        fixture.Service.SetStepCompleted(TutorialStep.Prompt);

        Assert.True(fixture.Service.IsStepCompleted(TutorialStep.Prompt));
        Assert.False(fixture.Service.IsStepCompleted(TutorialStep.Category));
        Assert.Empty(fixture.EventNames);
        Assert.Empty(fixture.Signals);
    }

    [Fact]
    public void WithSkipTutorialEveryStepAskedAboutIsStoredAsCompletedSilently()
    {
        using var fixture = new TutorialFixture(skipTutorial: true);

        // Under skipTutorial this question itself stores both steps, so the explicit completion
        // that follows finds nothing new to report.
        var completed = fixture.Service.IsAppFlowTutorialCompleted();
        fixture.Service.SetStepCompleted(TutorialStep.Prompt);

        Assert.True(completed);
        Assert.Equal((1, 1), (fixture.Preferences.GetInt("TUTORIAL/Prompt"), fixture.Preferences.GetInt("TUTORIAL/Category")));
        Assert.Empty(fixture.EventNames);
        Assert.Empty(fixture.Signals);
    }
}
