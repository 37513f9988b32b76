using System.Text.Json;
using System.Text.RegularExpressions;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Tests.Fakes;

namespace Glimra.Tests.Avatars;

public sealed partial class DatabaseServiceTests : IDisposable
{
    private const string kRecord = "users/" + AvatarFixture.kDeviceId;

    private readonly AvatarFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void PhotosReadyAskedBeforeTheStartWaitsForItAndThenAnswers()
    {
        _fixture.Database.Put(kRecord + "/photosReady", "true");
        var ready = _fixture.DatabaseService.CheckIfPhotosReady();
        _fixture.Host.RunFrames(30);
        var waitedForStart = !ready.IsCompleted && _fixture.Database.Writes.Count == 0;

        _fixture.Bootstrap();

        Assert.True(waitedForStart);
        Assert.True(_fixture.Host.RunUntil(ready));
    }

    [Theory]
    [InlineData("true", true, null)]
    [InlineData("false", false, null)]
    [InlineData("\"true\"", false, "is not a boolean")]
    [InlineData(null, false, "has no \"photosReady\"")]
    public void PhotosReadyIsTheStoredBooleanAndAnythingElseIsFalse(string? stored, bool expected, string? warning)
    {
        if (stored is not null)
            _fixture.Database.Put(kRecord + "/photosReady", stored);
        _fixture.Bootstrap();
        using var log = Log.Capture();

        Assert.Equal(expected, _fixture.Host.RunUntil(_fixture.DatabaseService.CheckIfPhotosReady()));
        Assert.True(warning is null || log.Contains(LogLevel.Warning, warning));
    }

    [Fact]
    public void ReadFailuresAnswerFalseOrNothingAndAreLogged()
    {
        _fixture.Database.Put(kRecord, """{"photosReady": true, "fcmToken": "t", "outputImages": ["a"]}""");
        _fixture.Bootstrap();
        _fixture.Database.FailReads = true;
        using var log = Log.Capture();

        Assert.False(_fixture.Host.RunUntil(_fixture.DatabaseService.CheckIfUserExist()));
        Assert.False(_fixture.Host.RunUntil(_fixture.DatabaseService.CheckIfFcmTokenExist()));
        Assert.False(_fixture.Host.RunUntil(_fixture.DatabaseService.CheckIfPhotosReady()));
        Assert.Null(_fixture.Host.RunUntil(_fixture.DatabaseService.GetGeneratedPhotoUrls()));
        Assert.Equal(4, log.Lines.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Cannot connect", StringComparison.Ordinal)));
    }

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
        if (stored is not null)
            _fixture.Database.Put(kRecord + "/outputImages", stored);
        _fixture.Bootstrap();

        Assert.Equal(expected, _fixture.Host.RunUntil(_fixture.DatabaseService.GetGeneratedPhotoUrls()));
    }

    [Fact]
    public void ExistenceIsAskedOfTheRecordAndOfItsToken()
    {
        _fixture.Bootstrap();
        var before = (_fixture.Host.RunUntil(_fixture.DatabaseService.CheckIfUserExist()), _fixture.Host.RunUntil(_fixture.DatabaseService.CheckIfFcmTokenExist()));
        _fixture.Database.Put(kRecord + "/photosReady", "false");
        var withRecord = (_fixture.Host.RunUntil(_fixture.DatabaseService.CheckIfUserExist()), _fixture.Host.RunUntil(_fixture.DatabaseService.CheckIfFcmTokenExist()));
        _fixture.Database.Put(kRecord + "/fcmToken", "\"token\"");
        var withToken = _fixture.Host.RunUntil(_fixture.DatabaseService.CheckIfFcmTokenExist());

        Assert.Equal((false, false), before);
        Assert.Equal((true, false), withRecord);
        Assert.True(withToken);
    }

    [Fact]
    public void PhotosAreUploadedAsPngUnderTheInstallWithTheirIdentityAsName()
    {
        var photos = AvatarFixture.Photos(2);
        _fixture.Bootstrap();

        Assert.True(_fixture.Host.RunUntil(_fixture.DatabaseService.LoadPhoto(photos)));

        Assert.Equal(2, _fixture.Files.Uploads.Count);
        for (var i = 0; i < photos.Length; i++)
        {
            Assert.Matches(UploadName(), _fixture.Files.Uploads[i]);
            Assert.True(ImageCodec.TryDecode(_fixture.Files.Files[_fixture.Files.Uploads[i]], out var stored, out _));
            Assert.Equal(photos[i].Pixels, stored.Pixels);
        }

        var objects = JsonSerializer.Deserialize<Dictionary<string, string[]>>(_fixture.Database.Json(kRecord + "/inputImages"))!["objects"];
        Assert.Equal(_fixture.Files.Uploads.Select(MemoryCloudFileStore.AddressOf), objects);
    }

    [Fact]
    public void TheSameImageUploadedTwiceInARunGoesToTheSameFile()
    {
        var photo = AvatarFixture.Photo();
        _fixture.Bootstrap();

        _fixture.Host.RunUntil(_fixture.DatabaseService.LoadPhoto([photo]));
        _fixture.Host.RunUntil(_fixture.DatabaseService.LoadPhoto([photo, AvatarFixture.Photo()]));

        Assert.Equal(_fixture.Files.Uploads[0], _fixture.Files.Uploads[1]);
        Assert.NotEqual(_fixture.Files.Uploads[0], _fixture.Files.Uploads[2]);
        Assert.Equal(2, _fixture.Files.Files.Count);
    }

    [Fact]
    public void AFailedUploadStopsTheOrderLeavesWhatWasUploadedAndWritesNoAddresses()
    {
        _fixture.Database.Put(kRecord + "/inputImages", """{"objects": ["earlier"]}""");
        _fixture.Files.FailingUpload = 2;
        _fixture.Bootstrap();
        using var log = Log.Capture();

        Assert.False(_fixture.Host.RunUntil(_fixture.DatabaseService.LoadPhoto(AvatarFixture.Photos(3))));

        Assert.Single(_fixture.Files.Uploads);
        Assert.Equal("""{"objects":["earlier"]}""", _fixture.Database.Json(kRecord + "/inputImages"));
        Assert.True(log.Contains(LogLevel.Error, "503 Service Unavailable"));
    }

    [Fact]
    public void AFailedWriteOfTheAddressesAnswersFalse()
    {
        _fixture.Bootstrap();
        _fixture.Database.FailWrites = true;

        Assert.False(_fixture.Host.RunUntil(_fixture.DatabaseService.LoadPhoto(AvatarFixture.Photos(1))));
        Assert.Single(_fixture.Files.Uploads);
    }

    [Fact]
    public void TheTwoWritesGoToTheirFieldsWithoutBeingAwaited()
    {
        _fixture.Bootstrap();

        _fixture.DatabaseService.MarkPhotosIsReady(false);
        _fixture.DatabaseService.SetFcmToken("token-1");
        var pendingRightAfter = _fixture.Database.Writes.Count;
        _fixture.Host.RunFrames(2);

        Assert.Equal(0, pendingRightAfter);
        Assert.Equal([(kRecord + "/photosReady", "false"), (kRecord + "/fcmToken", "\"token-1\"")], _fixture.Database.Writes);
    }

    [Fact]
    public void AFailedWriteIsLoggedAndReachesNoCaller()
    {
        _fixture.Bootstrap();
        _fixture.Database.FailWrites = true;
        using var log = Log.Capture();

        _fixture.DatabaseService.MarkPhotosIsReady(false);
        _fixture.Host.RunFrames(2);

        Assert.True(log.Contains(LogLevel.Error, "Writing \"photosReady\""));
    }

    [GeneratedRegex($"^avatars/{AvatarFixture.kDeviceId}/inputImages/-?[0-9]+\\.png$")]
    private static partial Regex UploadName();
}
