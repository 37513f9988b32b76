/*
 * Exercises RateUsModal in a modal queue together with the installed presenter and service, while
 * ads, analytics and store review are recorded. All but the last test enqueue the modal themselves
 * through GetContextDecorator, whose argument is the close button's delay, so the delay in the
 * fixture's remote values plays no part; the last lets a generated picture bring it. Frames and
 * time are stepped by hand, which allows checks between appearing, tapping and the modal's
 * departure.
 */
using Glimra.Flow;

namespace Glimra.Tests.Flow.RateUs;

public sealed class RateUsModalTests
{
    [Fact]
    public void WithAFiveSecondDelayTheCloseButtonComesFiveSecondsAfterTheStartAndRatingWorksAtOnce()
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        var modal = fixture.Ui.Modals.Enqueue<RateUsModal>(RateUsModal.GetContextDecorator(5));
        fixture.Ui.Host.RunFrames(1);
        var hiddenAtStart = !modal.CloseButton.Node.ActiveSelf;

        // One frame has passed already; 4.9 seconds more stay short of the delay of 5, and another
        // 0.2 go past it.
        fixture.Ui.Advance(4.9);
        var hiddenBeforeFive = !modal.CloseButton.Node.ActiveSelf;
        fixture.Ui.Advance(0.2);
        var shownAfterFive = modal.CloseButton.Node.ActiveSelf;

        Assert.True(hiddenAtStart);
        Assert.True(hiddenBeforeFive);
        Assert.True(shownAfterFive);
    }

    [Fact]
    public void TheRateButtonWorksBeforeTheCloseButtonHasCome()
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        var modal = fixture.Ui.Modals.Enqueue<RateUsModal>(RateUsModal.GetContextDecorator(5));
        // Appear advances 0.6 seconds, far less than 5, so the close button is still hidden when
        // Rate is clicked.
        fixture.Appear();

        fixture.Ui.Driver.Click(modal.RateButton.Node);

        Assert.Contains("rate_us_submitted", fixture.EventNames);
        Assert.Equal(0, fixture.Ui.Modals.QueueSize);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void WithoutADelayTheCloseButtonIsThereFromTheStart(int delay)
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        var modal = fixture.Ui.Modals.Enqueue<RateUsModal>(RateUsModal.GetContextDecorator(delay));
        fixture.Ui.Host.RunFrames(1);

        // Zero and negative delays have the same outcome: the button is active after a single
        // frame.
        Assert.True(modal.CloseButton.Node.ActiveSelf);
    }

    [Fact]
    public void RatingWithThreeStarsReportsThreeAndAsksForTheBannerWithoutAnyReview()
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        var modal = fixture.Ui.Modals.Enqueue<RateUsModal>(RateUsModal.GetContextDecorator(0));
        fixture.Appear();

        fixture.Ui.Driver.Click("Star3");
        fixture.Ui.Driver.Click(modal.RateButton.Node);
        fixture.Ui.Advance(0.6);

        var submitted = Assert.Single(fixture.Analytics.Events, e => e.Name == "rate_us_submitted");
        // Star3 is the third star and is reported as 3; the review starts from four stars up, so
        // neither the store review nor the store page is touched.
        Assert.Equal(3, submitted.Parameters!["rating"]);
        Assert.Empty(fixture.StoreReview.Calls);
        Assert.Empty(fixture.Device.OpenedUrls);
        Assert.Equal("hide", fixture.Ui.Ads.Calls[0]);
        // The banner is hidden for the modal and asked for again after the rating, unlike after a
        // plain close.
        Assert.Equal("show", fixture.Ui.Ads.Calls[^1]);
        Assert.Equal(1, fixture.Preferences.GetInt("rateUs"));
        Assert.True(modal.Node.IsDestroyed);
    }

    [Fact]
    public void RatingWithTheStarsUntouchedSubmitsFiveStarsAndStartsTheReview()
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        var modal = fixture.Ui.Modals.Enqueue<RateUsModal>(RateUsModal.GetContextDecorator(0));
        fixture.Appear();

        fixture.Ui.Driver.Click(modal.RateButton.Node);
        fixture.Ui.Host.RunFrames(1);

        var submitted = Assert.Single(fixture.Analytics.Events, e => e.Name == "rate_us_submitted");
        Assert.Equal(5, submitted.Parameters!["rating"]);
        Assert.Equal(["info", "launch review-token"], fixture.StoreReview.Calls);
    }

    [Fact]
    public void ADoubleTapOnRateRatesOnce()
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        var modal = fixture.Ui.Modals.Enqueue<RateUsModal>(RateUsModal.GetContextDecorator(0));
        fixture.Appear();

        fixture.Ui.Driver.Click(modal.RateButton.Node);
        // Pressed directly, with no time advanced in between, so it reaches the button whatever
        // the modal's departure does to clicks on screen.
        modal.RateButton.Click();

        Assert.Single(fixture.Analytics.Events, e => e.Name == "rate_us_submitted");
    }

    [Fact]
    public void ClosingTracksShownThenClosedStoresNothingAndLeavesTheBannerHidden()
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        fixture.Ui.Modals.Enqueue<RateUsModal>(RateUsModal.GetContextDecorator(0));
        fixture.Ui.Host.RunFrames(1);
        // Taken before the transition ends: rate_us_shown is tracked only once the modal has
        // appeared.
        var beforeAppeared = fixture.EventNames.ToList();
        fixture.Appear();
        var appeared = fixture.EventNames.ToList();

        fixture.Ui.Driver.Click(fixture.Modal!.CloseButton.Node);
        var whileDisappearing = fixture.EventNames.ToList();
        fixture.Ui.Advance(0.6);

        Assert.Empty(beforeAppeared);
        Assert.Equal(["rate_us_shown"], appeared);
        // Closed is tracked when the modal has gone, not at the click.
        Assert.Equal(["rate_us_shown"], whileDisappearing);
        Assert.Equal(["rate_us_shown", "rate_us_closed"], fixture.EventNames);
        Assert.False(fixture.Preferences.HasKey("rateUs"));
        Assert.NotEmpty(fixture.Ui.Ads.Calls);
        // Without the NotEmpty check above, this one would also pass if the ads service were never
        // called.
        Assert.DoesNotContain("show", fixture.Ui.Ads.Calls);
        Assert.Equal(0, fixture.Ui.Modals.QueueSize);
    }

    [Fact]
    public void RatingAlsoEndsWithClosed()
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        var modal = fixture.Ui.Modals.Enqueue<RateUsModal>(RateUsModal.GetContextDecorator(0));
        fixture.Appear();

        fixture.Ui.Driver.Click(modal.RateButton.Node);
        fixture.Ui.Advance(0.6);

        Assert.Equal(["rate_us_shown", "rate_us_submitted", "rate_us_closed"], fixture.EventNames);
    }

    [Fact]
    public void TheBannerStaysAwayWhenTheGenerationsLoaderGoesInTheFrameTheModalCame()
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        fixture.Bootstrapped();
        fixture.Ui.Alerts.Enqueue<Glimra.UI.LoaderAlert>();

        fixture.Generated();
        // Removing the loader brings the banner back at once, though the rate modal has just come;
        // one frame later the modal must have hidden it again.
        fixture.Ui.Alerts.Dequeue();
        var askedAgain = fixture.Ui.Ads.IsBannerActive;
        fixture.Ui.Host.RunFrames(1);

        Assert.True(askedAgain);
        Assert.NotNull(fixture.Modal);
        Assert.False(fixture.Ui.Ads.IsBannerActive);
    }
}
