/*
 * Checks when RateUsPresenter puts the modal in the queue. A test fires the bootstrapped signal,
 * after which the remote values count, then one signal for each generated picture; the modal is
 * enqueued while that signal is handled, so QueueSize can be read straight after Generated. Three
 * things decide: the remote flags and count, the stored "rateUs" preference, and whether a rate
 * modal is already queued.
 */
using Glimra.Engine.Storage;
using Glimra.Flow;

namespace Glimra.Tests.Flow.RateUs;

public sealed class RateUsPresenterTests
{
    [Theory]
    [InlineData("false", "true", "1", true)]
    [InlineData("false", "false", "1", true)]
    [InlineData("true", "true", "1", false)] // the remote values are read only once startup has ended
    public void WithoutShowRateUsTheModalNeverComes(string showRateUs, string onFirst, string eachCount, bool bootstrapped)
    {
        using var fixture = new RateUsFixture(new Dictionary<string, string>
        {
            ["showRateUs"] = showRateUs,
            ["showRateUsOnFirstGeneration"] = onFirst,
            ["showRateUsEachGenerationCount"] = eachCount,
        });
        if (bootstrapped)
            fixture.Bootstrapped();

        for (var i = 0; i < 3; i++)
            fixture.Generated();

        Assert.Equal(0, fixture.Ui.Modals.QueueSize);
    }

    [Fact]
    public void AUserWhoRatedInAnEarlierRunIsNotAskedAgain()
    {
        var preferences = new MemoryPreferences();
        // This is the key that a rating sets to 1; it is stored before the fixture builds the
        // presenter, as an earlier run would leave it.
        preferences.SetInt("rateUs", 1);
        using var fixture = new RateUsFixture(RateUsFixture.Showing(), preferences);
        fixture.Bootstrapped();

        for (var i = 0; i < 3; i++)
            fixture.Generated();

        Assert.Equal(0, fixture.Ui.Modals.QueueSize);
    }

    /// <summary>
    /// Both rules work side by side: with the first-generation flag on and a count of 3, generation
    /// 1 comes by the flag, 3 and 6 as multiples. A count of 0 or below switches the second rule
    /// off.
    /// </summary>
    [Theory]
    [InlineData("false", "1", new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData("true", "1", new[] { 1, 2, 3, 4, 5, 6 })] // the first generation meets both rules and still gets one modal
    [InlineData("false", "3", new[] { 3, 6 })]
    [InlineData("true", "3", new[] { 1, 3, 6 })]
    [InlineData("true", "0", new[] { 1 })]
    [InlineData("false", "0", new int[0])]
    [InlineData("false", "-2", new int[0])]
    public void TheModalComesOnTheFirstAndOnEveryNthGenerationOfTheRun(string onFirst, string eachCount, int[] expected)
    {
        using var fixture = new RateUsFixture(new Dictionary<string, string>
        {
            ["showRateUs"] = "true",
            ["showRateUsOnFirstGeneration"] = onFirst,
            ["showRateUsEachGenerationCount"] = eachCount,
        });
        fixture.Bootstrapped();
        var shownOn = new List<int>();

        for (var generation = 1; generation <= 6; generation++)
        {
            fixture.Generated();
            if (fixture.Ui.Modals.QueueSize == 0)
                continue;
            shownOn.Add(generation);
            Assert.Equal(1, fixture.Ui.Modals.QueueSize);
            fixture.Appear();
            // The modal must be gone before the next round, since a queued one keeps another from
            // coming.
            fixture.CloseModal();
        }

        Assert.Equal(expected, shownOn);
    }

    [Fact]
    public void AModalWaitingInTheQueueIsNotJoinedByASecond()
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        fixture.Bootstrapped();

        fixture.Generated();
        var first = fixture.Modal;
        // One more generation comes before the modal has appeared and another once it is up;
        // neither adds to the queue.
        fixture.Generated();
        fixture.Appear();
        fixture.Generated();

        Assert.NotNull(first);
        Assert.Equal(1, fixture.Ui.Modals.QueueSize);
        Assert.Same(first, fixture.Modal);
    }

    [Fact]
    public void ARatingGivenInThisRunEndsTheAskingForTheRestOfIt()
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        fixture.Bootstrapped();
        fixture.Generated();
        fixture.Appear();

        fixture.Ui.Driver.Click(fixture.Modal!.RateButton.Node);
        fixture.Ui.Advance(0.6);
        // Showing asks for the modal on each generation, so only the rating just given can keep
        // these two from bringing it.
        fixture.Generated();
        fixture.Generated();

        Assert.Equal(0, fixture.Ui.Modals.QueueSize);
        Assert.Equal(1, fixture.Preferences.GetInt("rateUs"));
    }

    [Fact]
    public void TheModalGetsTheRemoteCloseButtonDelay()
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing(closeButtonDelay: 5));
        fixture.Bootstrapped();

        fixture.Generated();
        fixture.Ui.Host.RunFrames(1);

        Assert.False(fixture.Modal!.CloseButton.Node.ActiveSelf);
        // Together with the frame above, this passes the 5 seconds that Showing put into the
        // remote values as text.
        fixture.Ui.Advance(5.1);
        Assert.True(fixture.Modal.CloseButton.Node.ActiveSelf);
    }
}
