/*
 * Checks the modal in which photos are collected and sent off as an avatar order. A tap on the
 * confirm button opens the gallery's picker, and Gallery.Pick plays the user's answer to it. The
 * modal adds up the picks until the configured minimum is met, then uploads the photos, writes
 * their addresses to the device's record and announces the order, which the fixture counts in
 * OrdersPlaced. Other tests cover the label and picker wording, failures and retries, closing
 * early, the banner and the artwork.
 */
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
    /// <summary>
    /// The {0} in the button text takes the number of photos still missing, not the configured
    /// minimum.
    /// </summary>
    private const string kTexts = """{"title": "Meet your avatars", "subTitle": "A series of portraits", "bodyText": "Clear photos, good light.", "button": "Add {0} more"}""";

    private static Dictionary<string, string> Remote(int minimum, string texts = kTexts) => new()
    {
        ["featureMinPhotoCount"] = minimum.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["featureScreen"] = texts,
    };

    /// <summary>
    /// Bootstrap has to come before the modal is enqueued, since an order ends in a write to the
    /// database that it starts.
    /// </summary>
    private static AvatarFixture Open(Dictionary<string, string> remote)
    {
        var fixture = new AvatarFixture(remote);
        fixture.Bootstrap();
        fixture.Modals.Enqueue<PhotoFeatureModal>();
        fixture.Settle();
        return fixture;
    }

    /// <summary>
    /// Reads the photo addresses back from the stored order, in their stored order. A test that
    /// calls this before an order is written fails here instead of getting an empty list.
    /// </summary>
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
        // Two photos of the three needed must not start any upload; the photos go together once
        // the minimum is reached.
        var uploadsAfterFirst = fixture.Files.Uploads.Count;
        fixture.Tap("ConfirmButton");
        fixture.Gallery.Pick(AvatarFixture.Photos(2));
        // Read straight after the pick, without settling, because the label changes to
        // "Loading..." as soon as the upload begins.
        var afterSecond = fixture.TextOf("ConfirmButton");
        fixture.Host.RunUntil(() => fixture.OrdersPlaced == 1);

        Assert.Equal("Add 3 more", label);
        Assert.Equal("Add 1 more", afterFirst);
        Assert.Equal(0, uploadsAfterFirst);
        Assert.Equal("Loading...", afterSecond);
        // Two picks of two make four, one above the minimum of three, and the surplus photo is
        // sent as well.
        Assert.Equal(4, fixture.Files.Uploads.Count);
        // The record must list the addresses in the order of the uploads.
        Assert.Equal(fixture.Files.Uploads.Select(Fakes.MemoryCloudFileStore.AddressOf), Ordered(fixture));
        Assert.Equal(2, fixture.Gallery.PickersOpened);
    }

    /// <summary>
    /// Both 0 and -4 are raised to 1, so the label asks for one photo. The minimum is no upper
    /// limit: both of the two picked photos are uploaded and recorded.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void AConfiguredMinimumBelowOneCountsAsOneSoNoOrderIsEverEmpty(int minimum)
    {
        using var fixture = Open(Remote(minimum, """{"button": "Add {0} more photos"}"""));
        var label = fixture.TextOf("ConfirmButton");

        fixture.Tap("ConfirmButton");
        var title = fixture.Gallery.Title;
        fixture.Gallery.Pick(AvatarFixture.Photos(2));
        fixture.Host.RunUntil(() => fixture.OrdersPlaced == 1);

        Assert.Equal("Add 1 more photo", label);
        Assert.Equal("Choose 1 photo", title);
        Assert.Equal(2, fixture.Files.Uploads.Count);
        Assert.Equal(2, Ordered(fixture).Length);
    }

    /// <summary>
    /// With a count of 1 the word "photos" loses its s, wherever it stands and with its capital
    /// kept: "Photos needed: {0}" gives "Photo needed: 1". A text without the word only has its
    /// number filled in.
    /// </summary>
    [Theory]
    [InlineData("Select {0} photos", 1, "Select 1 photo")]
    [InlineData("Select {0} photos", 2, "Select 2 photos")]
    [InlineData("Photos needed: {0}", 1, "Photo needed: 1")]
    [InlineData("Add {0} more", 1, "Add 1 more")]
    public void TheButtonTextCountsPhotosInTheSingularForOne(string button, int minimum, string label)
    {
        // The doubled dollar sign makes only double braces interpolate, so the single ones stay
        // JSON and the {0} inside the button text arrives unfilled.
        using var fixture = Open(Remote(minimum, $$"""{"button": "{{button}}"}"""));

        Assert.Equal(label, fixture.TextOf("ConfirmButton"));
    }

    [Fact]
    public void TheChooserSaysHowManyPhotosAreStillNeededAndTheModalShowsThoseCollected()
    {
        using var fixture = Open(Remote(3));
        var slotsBefore = ActiveSlots(fixture);

        fixture.Tap("ConfirmButton");
        var firstTitle = fixture.Gallery.Title;
        var picked = AvatarFixture.Photos(2);
        fixture.Gallery.Pick(picked);
        fixture.Settle();
        fixture.Tap("ConfirmButton");
        var secondTitle = fixture.Gallery.Title;
        var modal = Assert.IsType<PhotoFeatureModal>(fixture.Modals.Current);

        Assert.Equal("Choose 3 photos", firstTitle);
        // With two of three photos collected the title counts only the remaining one and adds
        // "more", which the first title leaves out.
        Assert.Equal("Choose 1 more photo", secondTitle);
        Assert.Equal(3, slotsBefore);
        // The number of slots follows the minimum here: three are active before any pick and still
        // three when only two photos fill them.
        Assert.Equal(3, ActiveSlots(fixture));
        Assert.Equal(picked, fixture.Driver.Find("Thumbnails").GetComponent<PhotoThumbnails>()!.Shown);
        Assert.Equal(picked, modal.SelectedPhotos);
    }

    [Fact]
    public void MorePhotosThanTheSlotsAreCountedOnTheLastSlot()
    {
        // A minimum of nine keeps the modal collecting after eight photos, so no upload starts and
        // the thumbnails can be examined.
        using var fixture = Open(Remote(9));

        fixture.Tap("ConfirmButton");
        fixture.Gallery.Pick(AvatarFixture.Photos(8));
        fixture.Settle();

        Assert.Equal(PhotoThumbnails.kSlots, ActiveSlots(fixture));
        Assert.Equal("+3", fixture.Driver.Find("Thumbnails").Find($"Slot{PhotoThumbnails.kSlots - 1}")!.Find("More")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Counts by each child's own active flag, since slots not in use may stay in the tree as
    /// inactive nodes.
    /// </summary>
    private static int ActiveSlots(AvatarFixture fixture) =>
        fixture.Driver.Find("Thumbnails").Children.Count(c => c.ActiveSelf);

    [Fact]
    public void TheLoaderCoversTheWholeUploadAndTheOrderIsAnnouncedAfterItGoes()
    {
        using var fixture = Open(Remote(1));
        var gate = new TaskCompletionSource();
        // Uploads wait for this task, which holds the order in mid-upload until the test releases
        // it.
        fixture.Files.UploadGate = gate.Task;
        // Starts as true so that the final check also fails if the signal never arrives.
        var loaderUpWhenAnnounced = true;
        // The alert is sampled inside the handler, at the moment of the announcement; looking
        // afterwards could not tell which came first, the loader's end or the signal.
        fixture.Bus.Subscribe<PhotoFeatureDidSelectPhotosSignal>(() => loaderUpWhenAnnounced = fixture.Alerts.Current is LoaderAlert);

        fixture.Tap("ConfirmButton");
        fixture.Gallery.Pick(AvatarFixture.Photos(1));
        // Many frames pass with the gate shut, to show that the loader does not time out and that
        // nothing is announced early.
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

    /// <summary>
    /// The order can fail at two points, at the first upload or at the record write that follows
    /// the uploads. Both must end alike: a message, no order, and the photos kept for another try.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AFailedUploadOrRecordWriteSaysSoKeepsThePhotosAndATapTriesAgain(bool failUpload, bool failWrite)
    {
        using var fixture = Open(Remote(2));
        fixture.Files.FailingUpload = failUpload ? 1 : 0;
        fixture.Database.FailWrites = failWrite;
        var picked = AvatarFixture.Photos(2);

        fixture.Tap("ConfirmButton");
        fixture.Gallery.Pick(picked);
        fixture.Host.RunUntil(() => fixture.Alerts.Current is InfoAlert);
        // The message is read while the alert is up; the further 1.5 seconds below outlast it, so
        // that it no longer covers the button when the retry is tapped.
        fixture.Host.Advance(TimeSpan.FromSeconds(0.8));
        var alert = fixture.Driver.VisibleTexts();
        fixture.Host.Advance(TimeSpan.FromSeconds(1.5));
        var afterFailure = (Orders: fixture.OrdersPlaced, Modal: fixture.Modals.Current, Label: fixture.TextOf("ConfirmButton"), Alert: fixture.Alerts.Current);
        // Both faults are cleared before the second tap, so the retry can go through with the same
        // photos.
        fixture.Files.FailingUpload = 0;
        fixture.Database.FailWrites = false;
        fixture.Tap("ConfirmButton");
        fixture.Host.RunUntil(() => fixture.OrdersPlaced == 1);

        Assert.Contains("Your photos could not be sent. Please try again", alert);
        Assert.Equal(0, afterFailure.Orders);
        Assert.IsType<PhotoFeatureModal>(afterFailure.Modal);
        Assert.Equal("Try again", afterFailure.Label);
        Assert.Null(afterFailure.Alert);
        // One opened picker over both attempts proves that the retry reused the kept photos
        // instead of asking for them again.
        Assert.Equal(1, fixture.Gallery.PickersOpened);
        Assert.Equal(2, Ordered(fixture).Length);
    }

    [Fact]
    public void PhotosPickedAfterTheModalClosedAreDropped()
    {
        using var fixture = Open(Remote(1));

        fixture.Tap("ConfirmButton");
        fixture.Tap("CloseButton");
        // The picker was opened before the modal closed, so its answer still arrives and has to be
        // ignored.
        fixture.Gallery.Pick(AvatarFixture.Photos(1));
        // Gives an upload started by mistake time to show up before the checks for nothing.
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

    /// <summary>
    /// The rows are broken JSON, a text without a button, and a button whose {1} cannot be filled
    /// because only one number is supplied. Each falls back to the built-in button text, in which
    /// the configured minimum of 2 is still counted.
    /// </summary>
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
        // Leaving out the button is allowed and needs no log entry, so the row with a title passes
        // at once. The other two rows must log an error that names the setting.
        Assert.True(texts.Contains("title", StringComparison.Ordinal) || log.Contains(LogLevel.Error, "featureScreen"));
    }

    [Fact]
    public void TheBannerGoesWhileTheModalIsUpAndComesBackOnClose()
    {
        using var fixture = Open(Remote(3));
        // Copies the calls made so far, so that the "show" added by closing does not slip into
        // this list.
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
        // The fixture's own Bootstrap does not start the artwork download, so the first modal has
        // only the built-in picture to show.
        var builtInFirst = fixture.Driver.TryFind("BuiltInArtwork") is not null && fixture.Driver.TryFind("Logo") is null;
        fixture.Tap("CloseButton");

        fixture.PhotoFeatureService.Bootstrap();
        // The completion logo is loaded after the feature logo, so once it is there both are.
        fixture.Host.RunUntil(() => fixture.PhotoFeatureService.CompletionLogo is not null);
        // A new modal is opened because the test is about the artwork chosen on opening, not about
        // a swap in one already shown.
        fixture.Modals.Enqueue<PhotoFeatureModal>();
        fixture.Settle();

        Assert.True(builtInFirst);
        Assert.Null(fixture.Driver.TryFind("BuiltInArtwork"));
        Assert.Same(fixture.PhotoFeatureService.FeatureLogo, fixture.Driver.Find("Logo").GetComponent<Image>()!.Texture);
    }
}
