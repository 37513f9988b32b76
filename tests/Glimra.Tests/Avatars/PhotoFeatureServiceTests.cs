/*
 * Checks the photo service's start, its watch for finished orders and its artwork downloads. Start
 * bootstraps the database service first and this one second, then runs a few frames. Watch tests
 * count PhotosReady calls while they change photosReady in the database, once over an open stream,
 * once by polling with streams refused, and once across a stream that ends. Artwork tests queue
 * loopback answers, which are used up in order: feature logo first, completion logo second.
 */
using Glimra.Avatars;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Testing;

namespace Glimra.Tests.Avatars;

public sealed class PhotoFeatureServiceTests
{
    private const string kRecord = "users/" + AvatarFixture.kDeviceId;

    private static Dictionary<string, string> Logos(LoopbackServer server) => new()
    {
        ["featureLogoUrls"] = $$"""{"featureLogoUrl": "{{server.BaseUrl}}/feature.png", "completionLogoUrl": "{{server.BaseUrl}}/completion.png"}""",
    };

    private static LoopbackResponse Png(int side) =>
        new() { Body = ImageCodec.EncodePng(AvatarFixture.Photo(200, side)), ContentType = "image/png" };

    /// <summary>The start as the app-level phase runs it: the database service, then this one, left running.</summary>
    private static void Start(AvatarFixture fixture)
    {
        // The database service's calls wait for its own start, so it has to come first.
        fixture.Bootstrap();
        fixture.PhotoFeatureService.Bootstrap();
        fixture.Host.RunFrames(10);
    }

    [Fact]
    public void AStartWhoseRecordCannotBeReadTreatsItAsMissing()
    {
        // The stored record says ready, yet the start writes false and the token as it would for a
        // new install, because the failed read looks like no record. Only reads fail here, so
        // those writes still arrive.
        using var fixture = new AvatarFixture();
        fixture.Database.Put(kRecord, """{"photosReady": true}""");
        fixture.Database.FailReads = true;

        Start(fixture);

        Assert.Equal([(kRecord + "/photosReady", "false"), (kRecord + "/fcmToken", "\"push-token-0123456789\"")], fixture.Database.Writes);
    }

    [Fact]
    public void AnOrderPlacedInThisRunIsWatchedUntilTheBackendMarksItReadyAndThatIsToldOnce()
    {
        using var fixture = new AvatarFixture();
        Start(fixture);
        var told = 0;
        fixture.PhotoFeatureService.PhotosReady += () => told++;

        fixture.Host.RunUntil(fixture.PhotoFeatureService.LoadPhotos(AvatarFixture.Photos(2)));
        // Long enough for several looks at the record, which must not raise the event while
        // photosReady is still false.
        fixture.Host.Advance(TimeSpan.FromSeconds(12));
        var whileWaiting = told;
        fixture.Database.Put(kRecord + "/photosReady", "true");
        // One full poll interval plus 200 ms, so the change is seen even if the last look came
        // just before it.
        fixture.Host.Advance(TimeSpan.FromMilliseconds(PhotoFeatureService.kReadyPollMs + 200));
        var afterReady = told;
        // The value stays true for another 20 s; a watch that went on after telling would raise
        // the count to 2.
        fixture.Host.Advance(TimeSpan.FromSeconds(20));

        Assert.Equal(0, whileWaiting);
        Assert.Equal(1, afterReady);
        Assert.Equal(1, told);
    }

    [Fact]
    public void WhileItsRecordIsFollowedAnOrderIsToldReadyTheFrameAfterTheBackendWrites()
    {
        using var fixture = new AvatarFixture();
        Start(fixture);
        var told = 0;
        fixture.PhotoFeatureService.PhotosReady += () => told++;

        fixture.Host.RunUntil(fixture.PhotoFeatureService.LoadPhotos(AvatarFixture.Photos(2)));
        // The event can only follow within a frame once the stream is open, so the test waits for
        // it before going on.
        fixture.Host.RunUntil(() => fixture.Database.OpenStreams == 1);
        fixture.Host.Advance(TimeSpan.FromSeconds(12));
        var whileWaiting = told;
        fixture.Database.Put(kRecord + "/photosReady", "true");
        // A single frame is far shorter than the poll interval, so this result can't come from
        // polling.
        fixture.Host.RunFrames(1);
        var oneFrameLater = told;
        fixture.Host.Advance(TimeSpan.FromSeconds(20));

        Assert.Equal(0, whileWaiting);
        Assert.Equal(1, oneFrameLater);
        Assert.Equal(1, told);
        // The stream is closed once the order has been told.
        Assert.Equal(0, fixture.Database.OpenStreams);
    }

    [Fact]
    public void WhileNoStreamCanBeOpenedTheRecordIsReadEveryFewSecondsAndAStreamIsTriedAgain()
    {
        using var fixture = new AvatarFixture();
        // Set before the start, so the order's first attempt to listen is already refused.
        fixture.Database.RefuseStreams = true;
        Start(fixture);
        var told = 0;
        fixture.PhotoFeatureService.PhotosReady += () => told++;

        fixture.Host.RunUntil(fixture.PhotoFeatureService.LoadPhotos(AvatarFixture.Photos(2)));
        fixture.Host.Advance(TimeSpan.FromSeconds(12));
        var whileWaiting = told;
        fixture.Database.Put(kRecord + "/photosReady", "true");
        fixture.Host.Advance(TimeSpan.FromMilliseconds(PhotoFeatureService.kReadyPollMs + 200));

        Assert.Equal(0, whileWaiting);
        Assert.Equal(1, told);

        // Once streams can be opened again, the next order is followed instead of read.
        fixture.Database.Put(kRecord + "/photosReady", "false");
        // The flag goes back to false first, so the new order has something to wait for, and one
        // open stream then shows that an earlier refusal isn't remembered for good.
        fixture.Database.RefuseStreams = false;
        fixture.Host.RunUntil(fixture.PhotoFeatureService.LoadPhotos(AvatarFixture.Photos(1)));
        fixture.Host.Advance(TimeSpan.FromMilliseconds(PhotoFeatureService.kReadyPollMs + 200));
        Assert.Equal(1, fixture.Database.OpenStreams);
    }

    [Fact]
    public void AStreamThatEndsIsOpenedAgainAfterABackOffAndStartsFromTheRecordAsItIsThen()
    {
        using var fixture = new AvatarFixture();
        Start(fixture);
        var told = 0;
        fixture.PhotoFeatureService.PhotosReady += () => told++;
        fixture.Host.RunUntil(fixture.PhotoFeatureService.LoadPhotos(AvatarFixture.Photos(2)));
        fixture.Host.RunUntil(() => fixture.Database.OpenStreams == 1);

        fixture.Database.EndStreams();
        // Waits until the stream is really gone, so that the write below happens while nobody is
        // listening.
        fixture.Host.RunUntil(() => fixture.Database.OpenStreams == 0);
        fixture.Database.Put(kRecord + "/photosReady", "true");
        fixture.Host.RunFrames(2);
        // Two frames are less than the back-off, so the write stays unnoticed until the stream is
        // reopened. The reopened stream then has to deliver the current record, because no further
        // change follows.
        var whileClosed = told;
        fixture.Host.Advance(PhotoFeatureService.FirstListenBackOff + TimeSpan.FromMilliseconds(200));

        Assert.Equal(0, whileClosed);
        Assert.Equal(1, told);
    }

    /// <summary>
    /// Watching at start takes both uploaded photos and photosReady false. The second case has no
    /// order, and the third was ready before the start, so writing true again tells nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"photosReady": false, "inputImages": {"objects": ["https://files.test/a.png"]}}""", 1)]
    [InlineData("""{"photosReady": false}""", 0)]
    [InlineData("""{"photosReady": true, "inputImages": {"objects": ["https://files.test/a.png"]}}""", 0)]
    public void AtStartOnlyAnOrderStillWaitingIsWatched(string record, int expected)
    {
        using var fixture = new AvatarFixture();
        fixture.Database.Put(kRecord, record);
        // Subscribed before the start, so an event raised during it would be counted too.
        var told = 0;
        fixture.PhotoFeatureService.PhotosReady += () => told++;

        Start(fixture);
        fixture.Host.Advance(TimeSpan.FromSeconds(1));
        fixture.Database.Put(kRecord + "/photosReady", "true");
        fixture.Host.Advance(TimeSpan.FromMilliseconds(PhotoFeatureService.kReadyPollMs + 200));

        Assert.Equal(expected, told);
    }

    [Fact]
    public void AFailedOrderIsNotWatched()
    {
        using var fixture = new AvatarFixture();
        Start(fixture);
        var told = 0;
        fixture.PhotoFeatureService.PhotosReady += () => told++;
        // The first upload fails and no order comes about; the later true must then go unheard,
        // even over 12 s.
        fixture.Files.FailingUpload = 1;

        fixture.Host.RunUntil(fixture.PhotoFeatureService.LoadPhotos(AvatarFixture.Photos(1)));
        fixture.Database.Put(kRecord + "/photosReady", "true");
        fixture.Host.Advance(TimeSpan.FromSeconds(12));

        Assert.Equal(0, told);
    }

    [Fact]
    public void AnEmptyPushTokenIsNotWrittenOverTheStoredOne()
    {
        // An empty token is skipped with a warning. As the record already exists, photosReady
        // isn't reset either, and the start writes nothing at all.
        using var fixture = new AvatarFixture(pushToken: "");
        fixture.Database.Put(kRecord, """{"photosReady": false, "fcmToken": "earlier-token"}""");
        using var log = Log.Capture();

        Start(fixture);

        Assert.Empty(fixture.Database.Writes);
        Assert.Equal("\"earlier-token\"", fixture.Database.Json(kRecord + "/fcmToken"));
        Assert.True(log.Contains(LogLevel.Warning, "No push token"));
    }

    [Fact]
    public void TheArtworkIsDownloadedOneAfterTheOther()
    {
        using var server = new LoopbackServer();
        // The sizes 6 and 9 show which answer ended up as which logo.
        server.Enqueue(Png(6), Png(9));
        using var fixture = new AvatarFixture(Logos(server));

        Start(fixture);
        fixture.Host.RunUntil(() => fixture.PhotoFeatureService.CompletionLogo is not null);

        Assert.Equal(["/feature.png", "/completion.png"], server.Requests.Select(r => r.Target));
        Assert.Equal(6, fixture.PhotoFeatureService.FeatureLogo!.Width);
        Assert.Equal(9, fixture.PhotoFeatureService.CompletionLogo!.Width);
    }

    [Fact]
    public void ArtworkLargerThanTheModalDrawsItIsKeptAtTheDrawnSize()
    {
        using var server = new LoopbackServer();
        server.Enqueue(Png(1000), Png(300));
        using var fixture = new AvatarFixture(Logos(server));

        Start(fixture);
        fixture.Host.RunUntil(() => fixture.PhotoFeatureService.CompletionLogo is not null);

        var large = fixture.PhotoFeatureService.FeatureLogo!;
        // 1000 is scaled down to 520, while 300 is already below that and stays as it is.
        Assert.Equal((520, 520), (large.Width, large.Height));
        Assert.Equal(300, fixture.PhotoFeatureService.CompletionLogo!.Width);
        // The scaled logo's pixels can't be read back, so code that needs them can't take them
        // from here.
        Assert.False(large.Readable);
    }

    [Theory]
    [InlineData(404, false)]
    [InlineData(200, true)]
    public void AFailedDownloadEndsTheArtworkAndLeavesTheRestEmpty(int firstStatus, bool featureLogoLoads)
    {
        using var server = new LoopbackServer();
        // With 404 first, the download ends after one request. With 200 first, the 6-pixel picture
        // loads and the second request gets the 404. The 9-pixel picture stays unused in both
        // cases and would betray a further attempt.
        server.Enqueue(firstStatus == 200 ? Png(6) : LoopbackResponse.Empty(firstStatus), LoopbackResponse.Empty(404), Png(9));
        using var fixture = new AvatarFixture(Logos(server));
        using var log = Log.Capture();

        Start(fixture);
        fixture.Host.RunUntil(() => log.Contains(LogLevel.Error, "artwork could not be loaded"));
        // Extra frames after the error, so that a late second or third request would be counted.
        fixture.Host.RunFrames(30);

        Assert.Equal(featureLogoLoads, fixture.PhotoFeatureService.FeatureLogo is not null);
        Assert.Null(fixture.PhotoFeatureService.CompletionLogo);
        Assert.Equal(featureLogoLoads ? 2 : 1, server.Requests.Count);
        Assert.True(log.Contains(LogLevel.Error, "404 Not Found"));
    }

    /// <summary>
    /// Broken JSON, a number where a text belongs and a missing address end alike: an error naming
    /// the field. The token written afterwards shows that the start wasn't cut short.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"featureLogoUrl": 5}""")]
    [InlineData("{}")]
    public void ArtworkAddressesThatCannotBeUsedLoadNothingAndTheStartGoesOn(string logoUrls)
    {
        using var fixture = new AvatarFixture(new Dictionary<string, string> { ["featureLogoUrls"] = logoUrls });
        using var log = Log.Capture();

        Start(fixture);

        Assert.Null(fixture.PhotoFeatureService.FeatureLogo);
        Assert.True(log.Contains(LogLevel.Error, "featureLogoUrl"));
        Assert.Equal("\"push-token-0123456789\"", fixture.Database.Json(kRecord + "/fcmToken"));
    }

    [Fact]
    public void ClearingTheSelectedImagesEmptiesTheGallerysMultiplePick()
    {
        using var fixture = new AvatarFixture();
        // The pick is made through the gallery directly, as the service just has to empty what the
        // gallery holds.
        fixture.Gallery.SelectImages(_ => { });
        fixture.Gallery.Pick(AvatarFixture.Photos(2));

        fixture.PhotoFeatureService.ClearSelectedImages();

        Assert.Empty(fixture.Gallery.MultiLoadedTextures);
    }
}
