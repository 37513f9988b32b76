/*
 * Checks the database service against the in-memory database and file store, all under the record
 * of the fixture's device id. A typical test seeds the record, bootstraps the service, then runs
 * the host until the returned task ends, since the calls need the loop to make progress. Reads are
 * checked for their fallback answers, photo uploads for the files and the address list they leave,
 * and the two field writes for being sent later without a result. Failures are switched on in the
 * fakes and then looked for in the captured log.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Fakes;

namespace Glimra.Tests.Avatars;

public sealed partial class DatabaseServiceTests
{
    private const string kRecord = "users/" + AvatarFixture.kDeviceId;

    [Fact]
    public void PhotosReadyAskedBeforeTheStartWaitsForItAndThenAnswers()
    {
        using var fixture = new AvatarFixture();
        fixture.Database.Put(kRecord + "/photosReady", "true");
        var ready = fixture.DatabaseService.CheckIfPhotosReady();
        // Thirty frames give a service that didn't wait plenty of chances to answer. The stored
        // value is already true, so a finished task here would mean the read ran before Bootstrap.
        fixture.Host.RunFrames(30);
        var waitedForStart = !ready.IsCompleted && fixture.Database.Writes.Count == 0;

        fixture.Bootstrap();

        Assert.True(waitedForStart);
        Assert.True(fixture.Host.RunUntil(ready));
    }

    /// <summary>
    /// The third case stores the JSON text "true" with its quotes, which isn't accepted as a
    /// boolean. The last stores nothing; both answer false, and the warning tells them apart.
    /// </summary>
    [Theory]
    [InlineData("true", true, null)]
    [InlineData("false", false, null)]
    [InlineData("\"true\"", false, "is not a boolean")]
    [InlineData(null, false, "has no \"photosReady\"")]
    public void PhotosReadyIsTheStoredBooleanAndAnythingElseIsFalse(string? stored, bool expected, string? warning)
    {
        using var fixture = new AvatarFixture();
        if (stored is not null)
            fixture.Database.Put(kRecord + "/photosReady", stored);
        fixture.Bootstrap();
        // Capture begins after the start, so a matching warning comes from the check itself.
        using var log = Log.Capture();

        Assert.Equal(expected, fixture.Host.RunUntil(fixture.DatabaseService.CheckIfPhotosReady()));
        // A null warning means nothing is asserted about the log, not that it must be empty.
        Assert.True(warning is null || log.Contains(LogLevel.Warning, warning));
    }

    [Fact]
    public void ReadFailuresAnswerFalseOrNothingAndAreLogged()
    {
        using var fixture = new AvatarFixture();
        // The record would satisfy all four questions below, so false and null can only come from
        // the failed reads.
        fixture.Database.Put(kRecord, """{"photosReady": true, "fcmToken": "t", "outputImages": ["a"]}""");
        fixture.Bootstrap();
        fixture.Database.FailReads = true;
        using var log = Log.Capture();

        Assert.False(fixture.Host.RunUntil(fixture.DatabaseService.CheckIfUserExist()));
        Assert.False(fixture.Host.RunUntil(fixture.DatabaseService.CheckIfFcmTokenExist()));
        Assert.False(fixture.Host.RunUntil(fixture.DatabaseService.CheckIfPhotosReady()));
        Assert.Null(fixture.Host.RunUntil(fixture.DatabaseService.GetGeneratedPhotoUrls()));
        // Four calls, four errors: each failed read is logged once.
        Assert.Equal(4, log.Lines.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Cannot connect", StringComparison.Ordinal)));
    }

    /// <summary>
    /// An empty list stays an empty list, while null stands for a missing or unusable value. One
    /// bad element rejects the whole list, as the case with a null after a good address shows; the
    /// good one isn't returned alone.
    /// </summary>
    [Theory]
    [InlineData("""["https://a/1.png", "https://a/2.png"]""", new[] { "https://a/1.png", "https://a/2.png" })]
    [InlineData("[]", new string[0])]
    [InlineData(null, null)]
    [InlineData("[1, 2]", null)]
    [InlineData("""["https://a/1.png", null]""", null)]
    [InlineData("""{"objects": ["https://a/1.png"]}""", null)]
    [InlineData("\"https://a/1.png\"", null)]
    public void GeneratedPhotoUrlsAreAListOfTextsOrNothing(string? stored, string[]? expected)
    {
        using var fixture = new AvatarFixture();
        if (stored is not null)
            fixture.Database.Put(kRecord + "/outputImages", stored);
        fixture.Bootstrap();

        Assert.Equal(expected, fixture.Host.RunUntil(fixture.DatabaseService.GetGeneratedPhotoUrls()));
    }

    [Fact]
    public void ExistenceIsAskedOfTheRecordAndOfItsToken()
    {
        using var fixture = new AvatarFixture();
        fixture.Bootstrap();
        var before = (fixture.Host.RunUntil(fixture.DatabaseService.CheckIfUserExist()), fixture.Host.RunUntil(fixture.DatabaseService.CheckIfFcmTokenExist()));
        // Writing any child brings the record into being, so the user then exists although it has
        // no token yet.
        fixture.Database.Put(kRecord + "/photosReady", "false");
        var withRecord = (fixture.Host.RunUntil(fixture.DatabaseService.CheckIfUserExist()), fixture.Host.RunUntil(fixture.DatabaseService.CheckIfFcmTokenExist()));
        fixture.Database.Put(kRecord + "/fcmToken", "\"token\"");
        var withToken = fixture.Host.RunUntil(fixture.DatabaseService.CheckIfFcmTokenExist());

        Assert.Equal((false, false), before);
        Assert.Equal((true, false), withRecord);
        Assert.True(withToken);
    }

    [Fact]
    public void PhotosAreUploadedAsPngUnderTheInstallWithTheirIdentityAsName()
    {
        using var fixture = new AvatarFixture();
        var photos = AvatarFixture.Photos(2);
        fixture.Bootstrap();

        Assert.True(fixture.Host.RunUntil(fixture.DatabaseService.LoadPhoto(photos)));

        Assert.Equal(2, fixture.Files.Uploads.Count);
        // Uploads are compared by index, so this also requires that the photos go up in the order
        // given. PNG is lossless, which is why the decoded pixels can be compared exactly.
        for (var i = 0; i < photos.Length; i++)
        {
            Assert.Matches(UploadName(), fixture.Files.Uploads[i]);
            Assert.True(ImageCodec.TryDecode(fixture.Files.Files[fixture.Files.Uploads[i]], out var stored, out _));
            Assert.Equal(photos[i].Pixels, stored.Pixels);
        }

        // The stored list holds the store's addresses in upload order, wrapped in an object under
        // "objects" rather than as a bare array.
        var objects = JsonSerializer.Deserialize<Dictionary<string, string[]>>(fixture.Database.Json(kRecord + "/inputImages"))!["objects"];
        Assert.Equal(fixture.Files.Uploads.Select(MemoryCloudFileStore.AddressOf), objects);
    }

    [Fact]
    public void TheSameImageUploadedTwiceInARunGoesToTheSameFile()
    {
        using var fixture = new AvatarFixture();
        var photo = AvatarFixture.Photo();
        fixture.Bootstrap();

        fixture.Host.RunUntil(fixture.DatabaseService.LoadPhoto([photo]));
        // The second photo has the same pixels as the first but is another object, so equal
        // content can't explain equal names.
        fixture.Host.RunUntil(fixture.DatabaseService.LoadPhoto([photo, AvatarFixture.Photo()]));

        Assert.Equal(fixture.Files.Uploads[0], fixture.Files.Uploads[1]);
        Assert.NotEqual(fixture.Files.Uploads[0], fixture.Files.Uploads[2]);
        // Three uploads, two files: the repeated image replaced its own file instead of adding
        // one.
        Assert.Equal(2, fixture.Files.Files.Count);
    }

    [Fact]
    public void AFailedUploadStopsTheOrderLeavesWhatWasUploadedAndWritesNoAddresses()
    {
        using var fixture = new AvatarFixture();
        fixture.Database.Put(kRecord + "/inputImages", """{"objects": ["earlier"]}""");
        // With three photos the second upload fails, so one is stored and the third is never
        // tried.
        fixture.Files.FailingUpload = 2;
        fixture.Bootstrap();
        using var log = Log.Capture();

        Assert.False(fixture.Host.RunUntil(fixture.DatabaseService.LoadPhoto(AvatarFixture.Photos(3))));

        Assert.Single(fixture.Files.Uploads);
        // The earlier order's list survives because addresses are written after the uploads have
        // succeeded. The spaces are gone since the fake gives back its JSON in compact form.
        Assert.Equal("""{"objects":["earlier"]}""", fixture.Database.Json(kRecord + "/inputImages"));
        Assert.True(log.Contains(LogLevel.Error, "503 Service Unavailable"));
    }

    [Fact]
    public void AFailedWriteOfTheAddressesAnswersFalse()
    {
        using var fixture = new AvatarFixture();
        fixture.Bootstrap();
        fixture.Database.FailWrites = true;

        Assert.False(fixture.Host.RunUntil(fixture.DatabaseService.LoadPhoto(AvatarFixture.Photos(1))));
        // The photo did reach the store; the order still counts as failed because its address
        // could not be recorded.
        Assert.Single(fixture.Files.Uploads);
    }

    [Fact]
    public void TheTwoWritesGoToTheirFieldsWithoutBeingAwaited()
    {
        using var fixture = new AvatarFixture();
        fixture.Bootstrap();

        fixture.DatabaseService.MarkPhotosIsReady(false);
        fixture.DatabaseService.SetFcmToken("token-1");
        // Read before a frame has run: zero writes here shows that the calls returned without
        // doing the work in place.
        var pendingRightAfter = fixture.Database.Writes.Count;
        fixture.Host.RunFrames(2);

        Assert.Equal(0, pendingRightAfter);
        // Both writes come through in the order of the calls, the token as a quoted JSON text.
        Assert.Equal([(kRecord + "/photosReady", "false"), (kRecord + "/fcmToken", "\"token-1\"")], fixture.Database.Writes);
    }

    [Fact]
    public void AFailedWriteIsLoggedAndReachesNoCaller()
    {
        using var fixture = new AvatarFixture();
        fixture.Bootstrap();
        fixture.Database.FailWrites = true;
        using var log = Log.Capture();

        fixture.DatabaseService.MarkPhotosIsReady(false);
        // The method hands back no task to observe, so frames are run until the failure has had
        // time to surface in the log.
        fixture.Host.RunFrames(2);

        Assert.True(log.Contains(LogLevel.Error, "Writing \"photosReady\""));
    }

    /// <summary>
    /// The name is a whole number, and the optional minus matters because an identity may be
    /// negative.
    /// </summary>
    [GeneratedRegex($"^avatars/{AvatarFixture.kDeviceId}/inputImages/-?[0-9]+\\.png$")]
    private static partial Regex UploadName();
}
