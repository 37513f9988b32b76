using System.Text.Json;
using Glimra.Avatars;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.Flow;
using Glimra.UI;

namespace Glimra.Tests.Avatars;

public sealed class PhotoFeatureModalTests
{
    private const string kTexts = """{"title": "Meet your avatars", "subTitle": "A series of portraits", "bodyText": "Clear photos, good light.", "button": "Add {0} more"}""";

    private static Dictionary<string, string> Remote(int minimum, string texts = kTexts) => new()
    {
        ["featureMinPhotoCount"] = minimum.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["featureScreen"] = texts,
    };

    private static AvatarFixture Open(Dictionary<string, string> remote)
    {
        var fixture = new AvatarFixture(remote);
        fixture.Bootstrap();
        fixture.Modals.Enqueue<PhotoFeatureModal>();
        fixture.Settle();
        return fixture;
    }

    private static string[] Ordered(AvatarFixture fixture) =>
        JsonSerializer.Deserialize<Dictionary<string, string[]>>(fixture.Database.Json($"users/{AvatarFixture.kDeviceId}/inputImages"))!["objects"];

    [Fact]
    public void PhotosAreCollectedOverSeveralPicksUntilTheMinimumAndAllOfThemAreUploaded()
    {
        using var fixture = Open(Remote(3));
        var label = fixture.TextOf("ConfirmButton");

        fixture.Tap("ConfirmButton");
        fixture.Gallery.Pick(AvatarFixture.Photos(2));
        fixture.Settle();
        var afterFirst = fixture.TextOf("ConfirmButton");
        var uploadsAfterFirst = fixture.Files.Uploads.Count;
        fixture.Tap("ConfirmButton");
        fixture.Gallery.Pick(AvatarFixture.Photos(2));
        var afterSecond = fixture.TextOf("ConfirmButton");
        fixture.Host.RunUntil(() => fixture.OrdersPlaced == 1);

        Assert.Equal("Add 3 more", label);
        Assert.Equal("Add 1 more", afterFirst);
        Assert.Equal(0, uploadsAfterFirst);
        Assert.Equal("Loading...", afterSecond);
        Assert.Equal(4, fixture.Files.Uploads.Count);
        Assert.Equal(fixture.Files.Uploads.Select(Fakes.MemoryCloudFileStore.AddressOf), Ordered(fixture));
        Assert.Equal(2, fixture.Gallery.PickersOpened);
    }

    [Fact]
    public void WithAMinimumOfZeroTheFirstPickPlacesAnEmptyOrder()
    {
        using var fixture = Open(Remote(0));

        fixture.Tap("ConfirmButton");
        fixture.Gallery.Pick(AvatarFixture.Photos(2));
        fixture.Host.RunUntil(() => fixture.OrdersPlaced == 1);

        Assert.Empty(fixture.Files.Uploads);
        Assert.Empty(Ordered(fixture));
    }

    [Fact]
    public void TheLoaderCoversTheWholeUploadAndTheOrderIsAnnouncedAfterItGoes()
    {
        using var fixture = Open(Remote(1));
        var gate = new TaskCompletionSource();
        fixture.Files.UploadGate = gate.Task;
        var loaderUpWhenAnnounced = true;
        fixture.Bus.Subscribe<PhotoFeatureDidSelectPhotosSignal>(() => loaderUpWhenAnnounced = fixture.Alerts.Current is LoaderAlert);

        fixture.Tap("ConfirmButton");
        fixture.Gallery.Pick(AvatarFixture.Photos(1));
        fixture.Host.RunFrames(120);
        var loaderDuringUpload = fixture.Alerts.Current is LoaderAlert;
        var announcedDuringUpload = fixture.OrdersPlaced;
        gate.SetResult();
        fixture.Host.RunUntil(() => fixture.OrdersPlaced == 1);
        fixture.Settle();

        Assert.True(loaderDuringUpload);
        Assert.Equal(0, announcedDuringUpload);
        Assert.False(loaderUpWhenAnnounced);
        Assert.Null(fixture.Alerts.Current);
    }

    [Fact]
    public void AFailedUploadStillRemovesTheLoaderAndPlacesTheOrder()
    {
        using var fixture = Open(Remote(2));
        fixture.Files.FailingUpload = 1;

        fixture.Tap("ConfirmButton");
        fixture.Gallery.Pick(AvatarFixture.Photos(2));
        fixture.Host.RunUntil(() => fixture.OrdersPlaced == 1);
        fixture.Settle();

        Assert.Null(fixture.Alerts.Current);
        Assert.Empty(fixture.Files.Uploads);
    }

    [Fact]
    public void PhotosPickedAfterTheModalClosedAreDropped()
    {
        using var fixture = Open(Remote(1));

        fixture.Tap("ConfirmButton");
        fixture.Tap("CloseButton");
        fixture.Gallery.Pick(AvatarFixture.Photos(1));
        fixture.Host.RunFrames(60);

        Assert.Equal(0, fixture.OrdersPlaced);
        Assert.Empty(fixture.Files.Uploads);
    }

    [Fact]
    public void TheRemoteTextsAreShown()
    {
        using var fixture = Open(Remote(2));

        Assert.Equal("Meet your avatars", fixture.TextOf("Title"));
        Assert.Equal("A series of portraits", fixture.TextOf("Subtitle"));
        Assert.Equal("Clear photos, good light.", fixture.TextOf("Body"));
    }

    [Theory]
    [InlineData("{not json", "Select 2 photos")]
    [InlineData("""{"title": "Only a title"}""", "Select 2 photos")]
    [InlineData("""{"button": "Add {1} more"}""", "Select 2 photos")]
    public void MissingOrBrokenTextsShowTheBuiltInOnesAndTheMinimumStillCounts(string texts, string label)
    {
        using var log = Log.Capture();
        using var fixture = Open(Remote(2, texts));

        Assert.Equal(label, fixture.TextOf("ConfirmButton"));
        Assert.Equal(PhotoFeatureScreenSettings.BuiltIn.SubTitle, fixture.TextOf("Subtitle"));
        Assert.True(texts.Contains("title", StringComparison.Ordinal) || log.Contains(LogLevel.Error, "featureScreen"));
    }

    [Fact]
    public void TheBannerGoesWhileTheModalIsUpAndComesBackOnClose()
    {
        using var fixture = Open(Remote(3));
        var whileShown = fixture.Ads.Calls.ToList();

        fixture.Tap("CloseButton");

        Assert.Equal(["hide", "hide"], whileShown);
        Assert.Equal(["hide", "hide", "show"], fixture.Ads.Calls);
        Assert.Equal(["photo_feature_show", "photo_feature_close"], fixture.EventNames);
        Assert.Null(fixture.Modals.Current);
    }

    [Fact]
    public void TheDownloadedArtworkReplacesTheBuiltInOne()
    {
        using var server = new Glimra.Testing.LoopbackServer();
        server.DefaultResponse = new() { Body = ImageCodec.EncodePng(AvatarFixture.Photo(90, 8)), ContentType = "image/png" };
        using var fixture = new AvatarFixture(new Dictionary<string, string>
        {
            ["featureLogoUrls"] = $$"""{"featureLogoUrl": "{{server.BaseUrl}}/1.png", "completionLogoUrl": "{{server.BaseUrl}}/2.png"}""",
        });
        fixture.Bootstrap();
        fixture.Modals.Enqueue<PhotoFeatureModal>();
        fixture.Settle();
        var builtInFirst = fixture.Driver.TryFind("BuiltInArtwork") is not null && fixture.Driver.TryFind("Logo") is null;
        fixture.Tap("CloseButton");

        fixture.PhotoFeatureService.Bootstrap();
        fixture.Host.RunUntil(() => fixture.PhotoFeatureService.CompletionLogo is not null);
        fixture.Modals.Enqueue<PhotoFeatureModal>();
        fixture.Settle();

        Assert.True(builtInFirst);
        Assert.Null(fixture.Driver.TryFind("BuiltInArtwork"));
        Assert.Same(fixture.PhotoFeatureService.FeatureLogo, fixture.Driver.Find("Logo").GetComponent<Image>()!.Texture);
    }
}
