/*
 * Drives the picture screen in a headless app whose loopback server stalls, cuts off or withholds
 * its answers, then checks the screen, alerts, analytics and log. Each test queues its faulty
 * answer ahead of the click that sends the request, since the server hands answers out in order.
 * It then runs the virtual clock until the expected state appears and measures elapsed time on
 * that same clock. The theories share RunUntilBroken and Broken, which handle a body cut off
 * midway differently from a stall.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.UI;
using Glimra.Picture;
using Glimra.Testing;
using Glimra.UI;

namespace Glimra.Tests.Picture;

/// <summary>
/// Picture downloads against peers that stall (no answer, a head and then silence, a trickle) or
/// close in the middle of the body, on the virtual clock: every wait ends at its time-out with a
/// failure the screen shows, and a cancel leaves the screen as it was before the request.
/// </summary>
public sealed class PictureWaitsTests
{
    /// <summary>
    /// Serves both as the limit given to the app and as the earliest moment at which the asserts
    /// accept a stall's failure.
    /// </summary>
    private static readonly TimeSpan PictureWait = TimeSpan.FromSeconds(3);
    private static readonly WaitLimits Limits = WaitLimits.Default with { Picture = PictureWait };

    /// <summary>
    /// The first three faults leave the request hanging until the time-out ends it. DropMidBody
    /// ends by itself when the connection closes, so bounds and error texts branch on it.
    /// </summary>
    public static TheoryData<LoopbackFault> Breaks() => [LoopbackFault.Silent, LoopbackFault.HeadThenSilence, LoopbackFault.Trickle, LoopbackFault.DropMidBody];

    [Theory]
    [MemberData(nameof(Breaks))]
    public void AFirstPictureThatNeverArrivesShowsTheFailedFrameByItsTimeOutAndTryAgainLoadsIt(LoopbackFault fault)
    {
        using var log = Log.Capture();
        using var app = new PictureFixture(waitLimits: Limits);
        var main = app.ShowMainScreen();
        // The picture of the retry is held until the loader has been looked at: a loaded machine could
        // otherwise let that quick answer come back within the click's own frame.
        var retried = new TaskCompletionSource();
        // The order matters: the first request takes the broken answer, the retry takes the gated
        // one.
        app.Server.Enqueue(Broken(fault), app.Server.DefaultResponse with { Gate = retried.Task });
        app.TypePrompt(main, "a harbour at dawn");
        // Read before the click, so that frames run by the click itself count towards the wait.
        var pressed = app.Host.Clock.GetUtcNow();
        app.Driver.Click(main.GenerateButton.Node);
        var screen = Assert.IsType<PictureScreen>(app.Screens.Current);
        var failed = screen.Node.Find("LoadFailed")!;

        RunUntilBroken(app, fault, () => failed.ActiveInHierarchy);
        var waited = app.Host.Clock.GetUtcNow() - pressed;
        var retry = failed.Find("RetryButton")!;
        // Visibility has to be read before the click, because trying again takes the failed frame
        // down.
        var offered = UiDriver.IsVisible(retry);
        app.Driver.Click(retry);
        var loaderAtOnce = screen.Node.Find("ImageLoaderAlert")!.ActiveInHierarchy;
        retried.SetResult();
        app.WaitForPicture(screen);

        // A cut-off body may fail at once, so its lower bound is zero; a stall that failed before
        // 3 s would mean something other than the time-out ended it.
        Assert.InRange(waited, fault == LoopbackFault.DropMidBody ? TimeSpan.Zero : PictureWait, TimeOutBounds.Latest(PictureWait));
        Assert.True(offered, "the failed frame offers to try again");
        Assert.True(loaderAtOnce, "trying again shows the loader at once");
        Assert.False(failed.ActiveSelf);
        // One request for the first attempt and one for the click on retry; a third would mean the
        // app had repeated a request by itself.
        Assert.Equal(2, app.Server.Requests.Count);
    }

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ARegenerationThatNeverArrivesSaysSoByItsTimeOutAndLeavesTheEarlierPictureUsable(LoopbackFault fault)
    {
        using var log = Log.Capture();
        using var app = new PictureFixture(waitLimits: Limits);
        var screen = app.Generate(app.ShowMainScreen(), "a harbour at dawn");
        // These references are kept so that Assert.Same can tell the untouched picture from an
        // equal copy or a reload.
        var (picture, shown) = (screen.Picture, screen.LoadedPicture);
        // Queued after the first picture has loaded; any earlier and that first generation would
        // have consumed the broken answer.
        app.Server.Enqueue(Broken(fault));
        var pressed = app.Host.Clock.GetUtcNow();

        app.Driver.Click(screen.Node.Find("RegenerateButton")!);
        RunUntilBroken(app, fault, () => app.Driver.TryFindByText(ImageLoader.FailedMessage) is not null);
        var waited = app.Host.Clock.GetUtcNow() - pressed;
        app.Driver.Click(screen.Node.Find("ShareButton")!);

        Assert.InRange(waited, fault == LoopbackFault.DropMidBody ? TimeSpan.Zero : PictureWait, TimeOutBounds.Latest(PictureWait));
        Assert.Same(picture, screen.Picture);
        Assert.Same(shown, screen.LoadedPicture);
        Assert.True(screen.Node.Find("SaveButton")!.GetComponent<Button>()!.Interactable);
        app.Host.RunUntil(() => app.Share.IsOpen);
        // Single also fails when the regeneration is reported twice or not at all.
        var regenerated = app.Analytics.Events.Single(e => e.Name == "picture_regenerate").Parameters!;
        Assert.Equal(0, regenerated["response_code"]);
        Assert.Equal(fault == LoopbackFault.DropMidBody ? "Connection to the server was lost while receiving the response" : "Request timeout", regenerated["response_error"]);
    }

    [Fact]
    public void CancellingTheFirstPictureGoesBackToTheMainScreenAsItWas()
    {
        using var log = Log.Capture();
        using var app = new PictureFixture(waitLimits: Limits);
        var main = app.ShowMainScreen();
        app.Server.Enqueue(LoopbackResponse.Stalled(LoopbackFault.Silent));
        app.TypePrompt(main, "a harbour at dawn");
        app.Driver.Click(main.GenerateButton.Node);
        var screen = Assert.IsType<PictureScreen>(app.Screens.Current);
        // The cancel must hit a request that is already with the server, not one still waiting to
        // be sent.
        app.Host.RunUntil(app.Server.WhenReceived(1));
        app.Host.RunFrames(2);

        var pressed = app.Host.Clock.GetUtcNow();
        app.Driver.Click(screen.Node.Find("CancelButton")!);
        // One second is well short of the 3 s picture wait, so the time-out cannot pass for the
        // cancel.
        app.Host.RunUntil(() => app.Screens.Current == main, TimeSpan.FromSeconds(1));

        Assert.InRange(app.Host.Clock.GetUtcNow() - pressed, TimeSpan.Zero, TimeSpan.FromSeconds(0.2));
        Assert.Equal(1, app.Screens.StackSize);
        Assert.Equal("a harbour at dawn", main.KeyPhraseInput.Text);
        Assert.Equal(0, app.Alerts.QueueSize);
        Assert.DoesNotContain(log.Lines.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void CancellingARegenerationKeepsTheEarlierPictureWithoutAnAlertAndReportsTheCancel()
    {
        using var app = new PictureFixture(waitLimits: Limits);
        var screen = app.Generate(app.ShowMainScreen(), "a harbour at dawn");
        var (picture, shown) = (screen.Picture, screen.LoadedPicture);
        app.Server.Enqueue(LoopbackResponse.Stalled(LoopbackFault.HeadThenSilence));
        app.Driver.Click(screen.Node.Find("RegenerateButton")!);
        // The second request is the regeneration; the first one fetched the earlier picture.
        app.Host.RunUntil(app.Server.WhenReceived(2));
        app.Host.RunFrames(2);
        var cancelOffered = UiDriver.IsVisible(screen.Node.Find("CancelButton")!);

        app.Driver.Click(screen.Node.Find("CancelButton")!);
        // The limit again lies below the 3 s wait, so it is the cancel that must bring the picture
        // back.
        app.Host.RunUntil(() => screen.LoadedPicture is not null, TimeSpan.FromSeconds(1));
        app.Host.RunFrames(2);

        Assert.True(cancelOffered);
        Assert.Same(picture, screen.Picture);
        Assert.Same(shown, screen.LoadedPicture);
        Assert.Same(shown, screen.Node.Find("Picture")!.GetComponent<RawImage>()!.Texture);
        Assert.False(screen.Node.Find("ImageLoaderAlert")!.ActiveSelf);
        Assert.False(screen.Node.Find("LoadFailed")!.ActiveSelf);
        Assert.Equal(0, app.Alerts.QueueSize);
        // Single without a filter also asserts that no other event was recorded, the first
        // generation included.
        var regenerated = app.Analytics.Events.Single().Parameters!;
        Assert.Equal((0, "Cancelled"), (regenerated["response_code"], regenerated["response_error"]));
    }

    [Fact]
    public void AGenerationThatGivesNoAnswerTakesTheLoaderDownAndSaysSoAtItsLimit()
    {
        using var log = Log.Capture();
        using var app = new PictureFixture(waitLimits: Limits with { Generation = TimeSpan.FromSeconds(5) });
        var main = app.ShowMainScreen();
        // This task is never completed, so the generation limit alone can end the wait.
        var never = new TaskCompletionSource<(Glimra.Picture.Picture?, int)>();
        app.Generator.AnswerNextWith = never.Task;
        app.TypePrompt(main, "a harbour at dawn");

        app.Driver.Click(main.GenerateButton.Node);
        // 4.9 s stays inside the 5 s limit, where the loader must still be up; the further 0.2 s
        // reaches 5.1 s, just past it.
        app.Host.Advance(TimeSpan.FromSeconds(4.9));
        var loaderMeanwhile = app.Alerts.Current is LoaderAlert;
        app.Host.Advance(TimeSpan.FromSeconds(0.2));

        Assert.True(loaderMeanwhile);
        Assert.NotNull(app.Driver.TryFindByText("Something went wrong!"));
        Assert.Same(main, app.Screens.Current);
        Assert.True(log.Contains(LogLevel.Warning, "The generation gave no answer within 5 s"));
    }

    /// <summary>
    /// Runs until the condition holds. A stall is run past on the virtual clock, so its time-out
    /// ends it; a body cut off is an answer, and virtual time waits for it in real time, so the
    /// time-out cannot overtake it on a loaded machine.
    /// </summary>
    private static void RunUntilBroken(PictureFixture app, LoopbackFault fault, Func<bool> condition)
    {
        // Ten seconds leaves ample room beyond the 3 s wait; whether the failure came in time is
        // left to the callers' range asserts.
        if (fault == LoopbackFault.DropMidBody)
            app.Host.RunUntil(condition, TimeSpan.FromSeconds(10));
        else
            app.Host.RunPastHungWork(condition, TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// A cut needs a real body to interrupt, hence the 64 by 90 picture; a stalled answer gets the
    /// image content type instead.
    /// </summary>
    private static LoopbackResponse Broken(LoopbackFault fault) =>
        fault == LoopbackFault.DropMidBody
            ? PictureFixture.PictureResponse(64, 90) with { Fault = LoopbackFault.DropMidBody }
            : LoopbackResponse.Stalled(fault) with { ContentType = "image/png" };
}
