/*
 * Tests IRateUsService without the modal, calling RequestReview on the service resolved from the
 * fixture's container. The argument counts stars from zero, and analytics gets that number plus
 * one. From 3 up the service asks the store for review info and launches the review; if either
 * step fails it opens the store page, and if that fails too it logs a warning and shows an
 * InfoAlert. Frames are run after each request to let the review and its fallbacks finish.
 */
using Glimra.Engine.Logging;
using Glimra.Flow;
using Glimra.UI;

namespace Glimra.Tests.Flow.RateUs;

public sealed class RateUsServiceTests
{
    private const string kStorePage = "market://details?id=com.glimra.app";

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void OneToThreeStarsAreOnlyReported(int appRating)
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        var service = fixture.Ui.Container.Resolve<IRateUsService>();

        service.RequestReview(appRating);
        fixture.Ui.Host.RunFrames(2);

        var submitted = Assert.Single(fixture.Analytics.Events);
        Assert.Equal(("rate_us_submitted", appRating + 1), (submitted.Name, submitted.Parameters!["rating"]));
        Assert.Empty(fixture.StoreReview.Calls);
        Assert.Empty(fixture.Device.OpenedUrls);
    }

    /// <summary>
    /// The rows are a success at four stars, a failed info request, after which no launch is tried,
    /// and a failed launch; both failures open the page once.
    /// </summary>
    [Theory]
    [InlineData(3, false, false, new[] { "info", "launch review-token" }, false)]
    [InlineData(4, true, false, new[] { "info" }, true)]
    [InlineData(4, false, true, new[] { "info", "launch review-token" }, true)]
    public void FourOrFiveStarsStartTheReviewAndTheStorePageOpensWhenItCannot(int appRating, bool infoFails, bool launchFails, string[] storeCalls, bool storePage)
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        fixture.StoreReview.InfoFails = infoFails;
        fixture.StoreReview.LaunchFails = launchFails;
        var service = fixture.Ui.Container.Resolve<IRateUsService>();

        service.RequestReview(appRating);
        fixture.Ui.Host.RunFrames(2);

        Assert.Equal(storeCalls, fixture.StoreReview.Calls);
        Assert.Equal(storePage ? [kStorePage] : [], fixture.Device.OpenedUrls);
        Assert.Equal(appRating + 1, Assert.Single(fixture.Analytics.Events).Parameters!["rating"]);
    }

    [Fact]
    public void AStorePageNothingCanOpenIsLoggedAndLeftClosed()
    {
        using var log = Log.Capture();
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        fixture.StoreReview.LaunchFails = true;
        fixture.Device.OpensUrls = false;

        fixture.Ui.Container.Resolve<IRateUsService>().RequestReview(4);
        fixture.Ui.Host.RunFrames(2);

        // The alert is kept now because it goes away by itself; its text is read after 0.8
        // seconds, while it shows, and 3 seconds later the queue is empty.
        var alert = fixture.Ui.Alerts.Current;
        fixture.Ui.Host.Advance(TimeSpan.FromSeconds(0.8));
        var shown = fixture.Ui.Driver.VisibleTexts();
        fixture.Ui.Host.Advance(TimeSpan.FromSeconds(3));

        // The address is recorded even though opening it failed, so this shows that it was tried
        // exactly once.
        Assert.Equal([kStorePage], fixture.Device.OpenedUrls);
        Assert.True(log.Contains(LogLevel.Warning, "Nothing on this system opens " + kStorePage));
        Assert.IsType<InfoAlert>(alert);
        Assert.Contains(RateUsService.kNoStoreMessage, shown);
        Assert.Equal(0, fixture.Ui.Alerts.QueueSize);
    }

    [Fact]
    public void AStorePageThatOpensNeedsNoNote()
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        fixture.StoreReview.LaunchFails = true;

        fixture.Ui.Container.Resolve<IRateUsService>().RequestReview(4);
        fixture.Ui.Host.RunFrames(2);

        Assert.Equal([kStorePage], fixture.Device.OpenedUrls);
        // The note is for a page that did not open, so a failed launch alone leaves the alerts
        // empty.
        Assert.Equal(0, fixture.Ui.Alerts.QueueSize);
    }
}
