/*
 * Drives the photo modal through an order whose upload hangs, and checks the two ways out: the
 * 60-second limit and the cancel button. Open gives a modal that asks for two photos; tapping
 * confirm opens the gallery, and picking starts the upload. UploadGate holds the file store's
 * answer, and setting it to null lets the next attempt through. Both tests end with a second tap
 * that sends the same photos without picking again.
 */
using Glimra.Avatars;
using Glimra.Engine.Logging;
using Glimra.UI;

namespace Glimra.Tests.Avatars;

/// <summary>The order's upload under the loader when the file store does not answer: bounded, told, and stoppable.</summary>
public sealed class PhotoUploadWaitsTests
{
    /// <summary>
    /// Returns a running fixture that the caller has to dispose. The minimum of 2 matches the two
    /// photos the tests pick.
    /// </summary>
    private static AvatarFixture Open()
    {
        var fixture = new AvatarFixture(new Dictionary<string, string> { ["featureMinPhotoCount"] = "2" });
        fixture.Bootstrap();
        fixture.Modals.Enqueue<PhotoFeatureModal>();
        fixture.Settle();
        return fixture;
    }

    /// <summary>
    /// True once the label shows amounts, such as "0 KB of" some total, and not yet for a text
    /// without figures.
    /// </summary>
    private static bool SendingFigures(AvatarFixture fixture) =>
        fixture.Driver.VisibleTexts().Any(t => t.StartsWith("Sending photos\u2026 ", StringComparison.Ordinal) && t.Contains(" KB of ", StringComparison.Ordinal));

    [Fact]
    public void AnUploadThatGetsNoAnswerEndsAtTheUploadLimitSaysSoAndATapSendsThePhotosAgain()
    {
        using var log = Log.Capture();
        using var fixture = Open();
        // A task that never completes: the upload gets neither an answer nor an error, so the
        // limit has to end it.
        fixture.Files.UploadGate = new TaskCompletionSource().Task;
        fixture.Tap("ConfirmButton");
        fixture.Gallery.Pick(AvatarFixture.Photos(2));
        var started = fixture.Host.Clock.GetUtcNow();
        // The photos are encoded off the loop first; the figures show once they are.
        fixture.Host.RunUntil(() => SendingFigures(fixture));

        // Advances to 59 s after the pick, not by 59 s: if encoding took 0.5 s, this adds 58.5 s.
        // One second short of the limit, the loader must still be up.
        fixture.Host.Advance(started + TimeSpan.FromSeconds(59) - fixture.Host.Clock.GetUtcNow());
        var meanwhile = (Loader: fixture.Alerts.Current is LoaderAlert, Texts: fixture.Driver.VisibleTexts());
        fixture.Host.RunUntil(() => fixture.Alerts.Current is InfoAlert, TimeSpan.FromSeconds(2));
        var failedAfter = fixture.Host.Clock.GetUtcNow() - started;
        // Gives the alert time to appear before its text is read; the wait after that lets it go,
        // so that the tap reaches the modal.
        fixture.Host.Advance(TimeSpan.FromSeconds(0.8));
        var alert = fixture.Driver.VisibleTexts();
        fixture.Host.Advance(TimeSpan.FromSeconds(1.5));
        fixture.Files.UploadGate = null;
        fixture.Tap("ConfirmButton");
        fixture.Host.RunUntil(() => fixture.OrdersPlaced == 1);

        Assert.True(meanwhile.Loader);
        Assert.Contains(meanwhile.Texts, t => t.StartsWith("Sending photos\u2026 0 KB of ", StringComparison.Ordinal));
        Assert.Contains("Cancel", meanwhile.Texts);
        // The limit runs from the pick within one second's tolerance, so encoding doesn't stretch
        // it noticeably.
        Assert.InRange(failedAfter, TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(61));
        Assert.Contains("Your photos could not be sent. Please try again", alert);
        Assert.True(log.Contains(LogLevel.Warning, "The avatar photos were not sent within 60 s"));
        // Two files for two photos: the attempt that timed out left none behind.
        Assert.Equal(2, fixture.Files.Uploads.Count);
    }

    [Fact]
    public void CancellingTheUploadTakesTheLoaderDownWithoutAWordAndKeepsThePhotosForASecondTap()
    {
        using var log = Log.Capture();
        using var fixture = Open();
        fixture.Files.UploadGate = new TaskCompletionSource().Task;
        fixture.Tap("ConfirmButton");
        var photos = AvatarFixture.Photos(2);
        fixture.Gallery.Pick(photos);
        fixture.Host.RunUntil(() => SendingFigures(fixture));
        fixture.Host.Advance(TimeSpan.FromSeconds(3));

        // Clicked without settling, so the next line can hold the loader to going away within one
        // second.
        fixture.Driver.Click("CancelButton");
        fixture.Host.RunUntil(() => fixture.Alerts.Current is null, TimeSpan.FromSeconds(1));
        var afterCancel = (Alert: fixture.Alerts.Current, Modal: fixture.Modals.Current, Label: fixture.TextOf("ConfirmButton"), Orders: fixture.OrdersPlaced);
        // Three more seconds so that a late failure alert would have been queued by the time
        // QueueSize is read.
        fixture.Host.Advance(TimeSpan.FromSeconds(3));
        var alertsLater = fixture.Alerts.QueueSize;
        fixture.Files.UploadGate = null;
        fixture.Tap("ConfirmButton");
        fixture.Host.RunUntil(() => fixture.OrdersPlaced == 1);

        Assert.Null(afterCancel.Alert);
        Assert.IsType<PhotoFeatureModal>(afterCancel.Modal);
        // The button now offers to send instead of to pick, which is how the modal shows that it
        // kept the photos.
        Assert.Equal(("Send photos", 0), (afterCancel.Label, afterCancel.Orders));
        Assert.Equal(0, alertsLater);
        Assert.True(log.Contains(LogLevel.Information, "The upload of the avatar photos was cancelled"));
        // One picker for two attempts: the second tap used the photos already chosen.
        Assert.Equal(1, fixture.Gallery.PickersOpened);
        Assert.Equal(photos.Length, fixture.Files.Uploads.Count);
    }
}
