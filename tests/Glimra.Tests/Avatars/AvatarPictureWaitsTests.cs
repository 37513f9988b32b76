/*
 * Runs picture downloads against a loopback server that misbehaves on purpose, with the picture
 * limit cut to three seconds. Broken turns a fault into the server's answer, and the theories feed
 * it in: a tile is tried with four faults, the feature artwork with the three that stall. Both
 * tests take the virtual clock's time before the download is triggered, run until the failure
 * shows, then check the elapsed time against the limit. The tile test goes on to press the retry
 * button and follow the second download.
 */
using Glimra.Avatars;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Picture;
using Glimra.Testing;

namespace Glimra.Tests.Avatars;

/// <summary>
/// The avatar tiles' and the feature artwork's downloads against peers that stall (no answer, a
/// head and then silence, a trickle) or close in the middle of the body, on the virtual clock:
/// each ends by the picture limit, and a failed tile offers to download again.
/// </summary>
public sealed class AvatarPictureWaitsTests
{
    private static readonly TimeSpan PictureWait = TimeSpan.FromSeconds(3);
    /// <summary>
    /// The other limits keep their defaults, so the three seconds apply to pictures alone.
    /// </summary>
    private static readonly WaitLimits Limits = WaitLimits.Default with { Picture = PictureWait };

    public static TheoryData<LoopbackFault> Breaks() => [LoopbackFault.Silent, LoopbackFault.HeadThenSilence, LoopbackFault.Trickle, LoopbackFault.DropMidBody];

    /// <summary>
    /// DropMidBody is left out because it ends the download early, and the artwork test demands
    /// that the full limit has passed.
    /// </summary>
    public static TheoryData<LoopbackFault> Stalls() => [LoopbackFault.Silent, LoopbackFault.HeadThenSilence, LoopbackFault.Trickle];

    private static LoopbackResponse Png(int side) =>
        new() { Body = ImageCodec.EncodePng(AvatarFixture.Photo(90, side)), ContentType = "image/png" };

    /// <summary>
    /// A dropped body needs real content to break off, so it starts from a 64-pixel picture; the
    /// stalling faults come from Stalled and take just the content type.
    /// </summary>
    private static LoopbackResponse Broken(LoopbackFault fault) =>
        fault == LoopbackFault.DropMidBody
            ? Png(64) with { Fault = LoopbackFault.DropMidBody }
            : LoopbackResponse.Stalled(fault) with { ContentType = "image/png" };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ATileWhoseAvatarNeverArrivesSaysSoByThePictureTimeOutAndTryAgainDownloadsIt(LoopbackFault fault)
    {
        using var log = Log.Capture();
        using var server = new LoopbackServer { DefaultResponse = Png(12) };
        // The avatar of the retry is held until the spinner has been looked at: a loaded machine could
        // otherwise let that quick answer come back within the click's own frame.
        var retried = new TaskCompletionSource();
        // Answers are used in order: the first request meets the fault, the second gets the
        // 12-pixel picture once the gate opens.
        server.Enqueue(Broken(fault), server.DefaultResponse with { Gate = retried.Task });
        using var fixture = new AvatarFixture(waitLimits: Limits);
        fixture.Bootstrap();
        // The address has to be stored before the screen is pushed, since the tile is made from
        // this list.
        fixture.Database.Put($"users/{AvatarFixture.kDeviceId}/outputImages", $"""["{server.BaseUrl}/1.png"]""");
        // Taken before the push, so the measured wait also includes opening the screen and can't
        // come out shorter than the download's own wait.
        var pushed = fixture.Host.Clock.GetUtcNow();
        fixture.Screens.Push<ReadyAvatarsScreen>();
        fixture.Host.RunUntil(() => fixture.Driver.TryFind("AvatarItem") is not null);
        var tile = fixture.Driver.Find("AvatarItem");
        var failed = tile.Find("LoadFailed")!;

        fixture.Host.RunPastHungWork(() => failed.ActiveInHierarchy, TimeSpan.FromSeconds(10));
        var waited = fixture.Host.Clock.GetUtcNow() - pushed;
        var retry = failed.Find("RetryButton")!;
        var offered = (UiDriver.IsVisible(retry), fixture.Driver.VisibleTexts().Contains("Did not load"));
        // Clicked without settling, because the next line checks that the spinner is up straight
        // after the click.
        fixture.Driver.Click(retry);
        var loaderAtOnce = tile.Find("ImageLoaderAlert")!.ActiveInHierarchy;
        // Opens the gate only after the spinner was read; until then the retry can't finish.
        retried.SetResult();
        var item = tile.GetComponent<AvatarItem>()!;
        fixture.Host.RunUntil(() => item.DownloadedPhoto is not null, TimeSpan.FromSeconds(5));

        // A dropped connection may fail at once, so its lower bound is zero. A stall has to use up
        // the full three seconds; ending sooner would mean something other than the limit stopped
        // it.
        Assert.InRange(waited, fault == LoopbackFault.DropMidBody ? TimeSpan.Zero : PictureWait, TimeOutBounds.Latest(PictureWait));
        Assert.Equal((true, true), offered);
        Assert.True(loaderAtOnce, "trying again shows the spinner at once");
        Assert.False(failed.ActiveSelf);
        // Width 12 shows that the picture came from the retry, as the broken answer would have
        // been 64 wide.
        Assert.Equal(12, item.DownloadedPhoto!.Width);
        // One request for the failed attempt and one for the click, so the tile doesn't retry by
        // itself.
        Assert.Equal(2, server.Requests.Count);
    }

    [Theory]
    [MemberData(nameof(Stalls))]
    public void FeatureArtworkThatNeverArrivesIsGivenUpAtThePictureTimeOut(LoopbackFault stall)
    {
        using var log = Log.Capture();
        using var server = new LoopbackServer();
        server.Enqueue(LoopbackResponse.Stalled(stall) with { ContentType = "image/png" });
        using var fixture = new AvatarFixture(new Dictionary<string, string>
        {
            ["featureLogoUrls"] = $$"""{"featureLogoUrl": "{{server.BaseUrl}}/feature.png", "completionLogoUrl": "{{server.BaseUrl}}/completion.png"}""",
        }, waitLimits: Limits);
        fixture.Bootstrap();
        var started = fixture.Host.Clock.GetUtcNow();

        fixture.PhotoFeatureService.Bootstrap();
        // The logos are null before the download as well as after a failure, so the logged error
        // is what marks the end.
        fixture.Host.RunPastHungWork(() => log.Contains(LogLevel.Error, "artwork could not be loaded"), TimeSpan.FromSeconds(30));

        Assert.InRange(fixture.Host.Clock.GetUtcNow() - started, PictureWait, TimeOutBounds.Latest(PictureWait));
        Assert.True(log.Contains(LogLevel.Error, "Request timeout"));
        Assert.Null(fixture.PhotoFeatureService.FeatureLogo);
        Assert.Null(fixture.PhotoFeatureService.CompletionLogo);
        // Two addresses were configured but one was asked for: giving up on the feature logo also
        // skips the completion logo.
        Assert.Single(server.Requests);
    }
}
