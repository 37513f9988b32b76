/*
 * Drives the picture screen inside a headless app, from the click to what the user sees and what
 * the recorders kept. PictureFixture puts up the main screen, types a prompt, presses generate and
 * waits for the download from its local server; a test then clicks nodes found by name and reads
 * the screen, gallery, share sheet and analytics. Scripted server answers are queued before the
 * click that starts the download, and time moves only when the host runs. Values that change later
 * are copied into locals first, so many assertions at the end compare earlier moments. Generating
 * from the main screen leaves no analytics event here, so Single finds the event of the later
 * action.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.Testing;
using Glimra.UI;

namespace Glimra.Tests.Picture;

public sealed class PictureScreenTests
{
    [Fact]
    public void APictureWithoutAStyleReadsNoStyleAndItsEventsNameTheStyleAsAnUnderscore()
    {
        using var app = new PictureFixture();
        var screen = app.Generate(app.ShowMainScreen(), "lanterns in fog");

        app.Driver.Click(screen.Node.Find("RegenerateButton")!);
        app.WaitForPicture(screen);

        Assert.Equal("No style", StyleText(screen));
        Assert.Equal("lanterns in fog", screen.Node.Find("Prompt")!.GetComponent<Text>()!.Value);
        var (name, parameters) = app.Analytics.Events.Single();
        Assert.Equal("picture_regenerate", name);
        // The underscore stands in for the whole value; with a style it is the id and the name
        // joined, as in "13_Pixel art".
        Assert.Equal("_", parameters!["category"]);
        Assert.Equal("lanterns in fog", parameters["request"]);
        Assert.Equal(200, parameters["response_code"]);
        Assert.Equal(screen.Picture.image, parameters["response_image"]);
    }

    [Fact]
    public void TheLongestPromptEndsWithAnEllipsisBelowTheStyleAndAHoverOrATapShowsAllOfIt()
    {
        using var app = new PictureFixture();
        var screen = app.Generate(app.ShowMainScreen(), LongTexts.kLongestPrompt);
        var card = screen.Node.Find("Details")!;
        var prompt = card.Find("Prompt")!.GetComponent<Text>()!;
        Engine.Scene.Rect Box(string name) => app.Ui.ScreenRect(card.Find(name)!.RectTransform);
        // Measured now, because the card and the prompt are live objects that change as soon as
        // the pointer moves.
        var collapsed = (Card: app.Ui.ScreenRect(card.RectTransform), Style: Box("Style"), Prompt: Box("Prompt"), Cut: prompt.IsTruncated, Last: prompt.GetLine(prompt.LineCount - 1));
        var away = new System.Numerics.Vector2(5, 5);

        app.Driver.MovePointer(app.Driver.ScreenCenter(card));
        app.Host.RunFrames(2);
        var hovered = (Card: app.Ui.ScreenRect(card.RectTransform), Cut: prompt.IsTruncated, Lines: prompt.LineCount);
        app.Driver.MovePointer(away);
        app.Host.RunFrames(2);
        var left = app.Ui.ScreenRect(card.RectTransform);
        app.Driver.Click(card);
        // With the pointer gone, hovering can no longer be what holds the card open, so only the
        // tap explains the full text.
        app.Driver.MovePointer(away);
        app.Host.RunFrames(2);
        var tapped = (Card: app.Ui.ScreenRect(card.RectTransform), Cut: prompt.IsTruncated);

        Assert.True(collapsed.Style.YMax <= collapsed.Prompt.Y, $"the style ({collapsed.Style}) stays above the prompt ({collapsed.Prompt})");
        Assert.True(collapsed.Cut);
        Assert.EndsWith("…", collapsed.Last, StringComparison.Ordinal);
        Assert.False(hovered.Cut);
        // Y runs downwards on the screen, so a smaller Y with the same YMax, compared to one
        // decimal, means the bottom edge stays put and the top edge rises.
        Assert.True(hovered.Card.Y < collapsed.Card.Y, "the card grows upwards");
        Assert.Equal(collapsed.Card.YMax, hovered.Card.YMax, 1);
        Assert.Equal(collapsed.Card, left);
        Assert.False(tapped.Cut);
        Assert.Equal(hovered.Card, tapped.Card);
    }

    [Fact]
    public void AShortPromptKeepsTheCardAsItIsUnderThePointer()
    {
        using var app = new PictureFixture();
        var screen = app.Generate(app.ShowMainScreen(), "lanterns in fog");
        var card = screen.Node.Find("Details")!;
        var before = app.Ui.ScreenRect(card.RectTransform);

        app.Driver.Click(card);
        app.Host.RunFrames(2);

        // This prompt has nothing cut off to reveal, so the rectangle must match the earlier one
        // exactly, even after two frames in which a layout change could show.
        Assert.Equal(before, app.Ui.ScreenRect(card.RectTransform));
    }

    [Fact]
    public void PickingAStyleSwapsShareForCreateNewAndCreatingSwapsThemBack()
    {
        using var app = new PictureFixture();
        var screen = app.Generate(app.ShowMainScreen(), "a red kite");
        var share = screen.Node.Find("ShareButton")!;
        var createNew = screen.Node.Find("CreateNewButton")!;
        var pixelArt = StyleItem(screen, 13);

        app.Driver.Click(pixelArt.Node.Find("Border")!);
        // ActiveSelf is live and flips back once the new picture is requested, so the state after
        // picking is kept here as (share, create new).
        var picked = (share.ActiveSelf, createNew.ActiveSelf);
        app.Driver.Click(createNew);
        app.WaitForPicture(screen);

        Assert.Equal((false, true), picked);
        Assert.Equal((true, false), (share.ActiveSelf, createNew.ActiveSelf));
        Assert.False(pixelArt.IsSelected);
        Assert.Equal("Pixel art", StyleText(screen));
        // The last request is the one from the create button: the picked style 13, the prompt
        // carried over from the first picture, and no photo.
        var request = app.Generator.Requests[^1];
        Assert.Equal((13, "a red kite", null), (request.Category?.id, request.Prompt, request.Texture));
        var (name, parameters) = app.Analytics.Events.Single();
        Assert.Equal("picture_create_new", name);
        Assert.Equal("13_Pixel art", parameters!["category"]);
        // The main screen and one picture screen: the new picture reuses the open screen and
        // pushes no second one.
        Assert.Equal(2, app.Screens.StackSize);
    }

    [Fact]
    public void RegenerateKeepsTheStyleShownWhateverIsPickedInTheList()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        app.Driver.Click(main.CategoryWidget.Items[0].Node.Find("Border")!);
        var screen = app.Generate(main, "an old tram");
        // Style 12 is picked after a picture was made with style 11. Picking alone must change
        // nothing for Regenerate, so the label, the last request and the event all have to stay
        // with 11.
        app.Driver.Click(StyleItem(screen, 12).Node.Find("Border")!);

        app.Driver.Click(screen.Node.Find("RegenerateButton")!);
        app.WaitForPicture(screen);

        Assert.Equal("Anime", StyleText(screen));
        Assert.Equal(["an old tram"], app.Generator.Regenerations);
        Assert.Equal(11, app.Generator.Requests[^1].Category?.id);
        Assert.Equal("11_Anime", app.Analytics.Events.Single().Parameters!["category"]);
    }

    [Fact]
    public void APictureMadeWhileThePictureScreenIsOnTopShowsInPlaceAndTheOldTextureIsReleased()
    {
        using var app = new PictureFixture();
        var screen = app.Generate(app.ShowMainScreen(), "dunes");
        var first = screen.LoadedPicture!;
        // The fixture's default pictures have red 200, so reading 99 at the end proves that the
        // shown texture came from this answer.
        app.Server.Enqueue(PictureFixture.PictureResponse(16, 99));

        app.Driver.Click(screen.Node.Find("RegenerateButton")!);
        // Asking for a texture other than the first keeps the old one from ending the wait early.
        app.Host.RunUntil(() => screen.LoadedPicture is { } next && next != first);

        Assert.Same(screen, app.Screens.Current);
        Assert.Equal(2, app.Screens.StackSize);
        Assert.Equal(99, TestPictures.RedOf(screen.LoadedPicture!));
        // The screen owns the texture it shows, so replacing it has to dispose the old one;
        // otherwise each regeneration would leave a texture behind.
        Assert.True(first.IsDisposed);
        Assert.Same(screen.LoadedPicture, screen.Node.Find("Picture")!.GetComponent<RawImage>()!.Texture);
    }

    // The download starts before the screen is built; the screen's loader takes it over.
    [Fact]
    public void AGeneratedPictureIsFetchedOnceAndShownOnThePictureScreen()
    {
        // A single address makes the requested path certain, whatever number the generator draws.
        using var app = new PictureFixture(pictureCount: 1);
        app.Server.Enqueue(PictureFixture.PictureResponse(16, 77));

        var screen = app.Generate(app.ShowMainScreen(), "harbour");
        // Extra frames after the picture has arrived give a second, unwanted fetch time to appear
        // among the server's requests.
        app.Host.RunFrames(3);

        Assert.Same(screen, app.Screens.Current);
        Assert.Equal(77, TestPictures.RedOf(screen.LoadedPicture!));
        Assert.Same(screen.LoadedPicture, screen.Node.Find("Picture")!.GetComponent<RawImage>()!.Texture);
        Assert.Equal(["/pictures/1.png"], app.Server.Requests.Select(r => r.Target));
        Assert.False(screen.Node.Find("ImageLoaderAlert")!.ActiveSelf);
    }

    [Fact]
    public void BackClosesOnlyThePictureScreenAndReleasesItsPicture()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        var screen = app.Generate(main, "a lighthouse");
        // Kept before closing, so that the release of the texture can be checked once the screen
        // is gone.
        var shown = screen.LoadedPicture!;

        app.Driver.Click(screen.Node.Find("CloseButton")!);
        app.Host.RunFrames(2);

        Assert.Same(main, app.Screens.Current);
        Assert.Equal(1, app.Screens.StackSize);
        Assert.True(screen.Node.IsDestroyed);
        Assert.True(shown.IsDisposed);
    }

    [Fact]
    public void SaveAndShareWaitForThePictureAndAFailedRegenerationKeepsTheOldPictureUsableAndSaysSo()
    {
        using var log = Log.Capture();
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        var gate = new TaskCompletionSource();
        // The server holds this answer until the gate is set, so everything up to SetResult
        // happens while the download is pending. The steps of Generate are written out below
        // because Generate itself waits for the picture, which cannot come while the gate is
        // closed.
        app.Server.Enqueue(PictureFixture.PictureResponse(16, 50) with { Gate = gate.Task });
        app.TypePrompt(main, "slow");
        app.Driver.Click(main.GenerateButton.Node);
        var screen = Assert.IsType<PictureScreen>(app.Screens.Current);
        var save = screen.Node.Find("SaveButton")!.GetComponent<Button>()!;
        var whileDownloading = save.Interactable;
        // Pressed while the button is not interactable; the count taken after the download shows
        // that the click was neither carried out nor kept for later.
        app.Driver.Click(save.Node);
        gate.SetResult();
        app.WaitForPicture(screen);
        var first = screen.LoadedPicture!;
        var savedBeforeDownload = app.Gallery.Saves.Count;
        app.Server.Enqueue(LoopbackResponse.Empty(404));

        app.Driver.Click(screen.Node.Find("RegenerateButton")!);
        // The log is the sign to wait for: a failed download leaves LoadedPicture as it was, so
        // waiting for a picture would prove nothing.
        app.Host.RunUntil(() => log.Contains(LogLevel.Error, "404"));
        app.Host.RunFrames(2);
        var alert = app.Driver.TryFindByText(ImageLoader.FailedMessage);
        app.Driver.Click(save.Node);

        Assert.False(whileDownloading);
        Assert.Equal(0, savedBeforeDownload);
        Assert.NotNull(alert);
        Assert.Same(first, screen.LoadedPicture);
        Assert.Same(first, app.Gallery.Saves.Single().Image);
        // The generator succeeded and only the download failed, so the event carries the server's
        // 404 and its status line, not the generator's 200.
        var regenerated = app.Analytics.Events.Single(e => e.Name == "picture_regenerate").Parameters!;
        Assert.Equal((404, "HTTP/1.1 404 Not Found"), (regenerated["response_code"], regenerated["response_error"]));
        Assert.Equal(screen.Picture.image, app.Analytics.Events.Single(e => e.Name == "picture_save").Parameters!["picture"]);
        Assert.False(first.IsDisposed);
        Assert.Same(first, screen.Node.Find("Picture")!.GetComponent<RawImage>()!.Texture);
        Assert.False(screen.Node.Find("ImageLoaderAlert")!.ActiveSelf);
        Assert.False(screen.Node.Find("LoadFailed")!.ActiveSelf, "the old picture is shown, not the failure");
    }

    [Fact]
    public void AFirstPictureThatCannotBeDownloadedLeavesAFrameThatSaysSoUntilTheNextOneArrives()
    {
        using var log = Log.Capture();
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        app.Server.Enqueue(LoopbackResponse.Empty(503));
        app.TypePrompt(main, "offline");
        app.Driver.Click(main.GenerateButton.Node);
        var screen = Assert.IsType<PictureScreen>(app.Screens.Current);
        app.Host.RunUntil(() => log.Contains(LogLevel.Error, "503"));
        app.Host.RunFrames(2);
        var failed = screen.Node.Find("LoadFailed")!;
        // Read before the retry, which hides the failure text again.
        var saysSo = failed.ActiveInHierarchy;
        var texts = app.Driver.VisibleTexts();

        // The delay keeps the retry in flight while the next lines look at the screen, where the
        // loader must already have replaced the failure text.
        app.Server.Enqueue(PictureFixture.PictureResponse(16, 50) with { Delay = TimeSpan.FromMilliseconds(300) });
        app.Driver.Click(screen.Node.Find("RegenerateButton")!);
        var retried = (Loader: screen.Node.Find("ImageLoaderAlert")!.ActiveInHierarchy, Failed: failed.ActiveInHierarchy);
        app.WaitForPicture(screen);

        Assert.True(saysSo);
        Assert.Equal((true, false), retried);
        Assert.Contains(texts, t => t.StartsWith("The picture did not load.", StringComparison.Ordinal));
        Assert.False(screen.Node.Find("ImageLoaderAlert")!.ActiveSelf);
        Assert.False(failed.ActiveSelf);
        Assert.NotNull(screen.LoadedPicture);
    }

    [Fact]
    public void ASavedPictureShowsTheSuccessAlertAndIsReported()
    {
        using var app = new PictureFixture();
        var screen = app.Generate(app.ShowMainScreen(), "a field of poppies");

        app.Driver.Click(screen.Node.Find("SaveButton")!);
        var message = app.Driver.TryFindByText("Glimra has been successfully saved to the gallery");
        // Long enough for the alert to run out, so the empty queue shows that it closes by itself.
        // Its text therefore has to be looked up before this step.
        app.Host.Advance(TimeSpan.FromSeconds(2.1));

        Assert.Same(screen.LoadedPicture, app.Gallery.Saves.Single().Image);
        Assert.NotNull(message);
        Assert.Equal(0, app.Alerts.QueueSize);
        var (name, parameters) = app.Analytics.Events.Single();
        Assert.Equal(("picture_save", screen.Picture.image), (name, parameters!["picture"]));
    }

    [Theory]
    [InlineData(450, 900)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void TheSettledAlertStripCoversTheHeaderButtons(int width, int height)
    {
        using var app = new PictureFixture();
        app.Ui.SetScreenSize(width, height);
        var screen = app.Generate(app.ShowMainScreen(), "a field of poppies");

        app.Driver.Click(screen.Node.Find("SaveButton")!);
        // Late enough for the strip to have settled and early enough for it to be still there; the
        // success alert is gone after 2.1 seconds.
        app.Host.Advance(TimeSpan.FromSeconds(0.9));
        var strip = app.Ui.ScreenRect(app.Driver.Find("Strip").RectTransform);

        foreach (var button in new[] { "CloseButton", "SaveButton" })
        {
            var rect = app.Ui.ScreenRect(screen.Node.Find(button)!.RectTransform);
            // Each edge may miss by a hundredth of a unit, so rounding in the layout does not fail
            // the test: a strip starting at 10.005 still covers a button starting at 10.
            const float slack = 0.01f;
            Assert.True(strip.X <= rect.X + slack && strip.XMax + slack >= rect.XMax && strip.Y <= rect.Y + slack && strip.YMax + slack >= rect.YMax, $"the strip ({strip}) covers the {button} ({rect})");
        }
    }

    [Fact]
    public void ARefusedSaveShowsNothingAndReportsNothing()
    {
        using var app = new PictureFixture();
        var screen = app.Generate(app.ShowMainScreen(), "a field of poppies");
        // Set before the click, since the refusal has to be in place when saving asks for the
        // permission.
        app.Gallery.Requested = GalleryPermission.Denied;

        app.Driver.Click(screen.Node.Find("SaveButton")!);

        Assert.Equal(0, app.Alerts.QueueSize);
        Assert.Empty(app.Analytics.Events);
        Assert.Empty(app.Gallery.Saves);
    }

    [Fact]
    public void SharingSavesThePictureIntoTheGalleryOnceAndOffersThatFileUnderThePrompt()
    {
        using var app = new PictureFixture();
        var screen = app.Generate(app.ShowMainScreen(), "paper boats");

        app.Driver.Click(screen.Node.Find("ShareButton")!);
        app.Host.RunUntil(() => app.Share.IsOpen);
        // The sheet must be open before it can be answered, so each round waits for it first. The
        // second round shares the same picture again and must reuse the file already saved.
        app.Share.Answer(ShareResult.Shared);
        app.Driver.Click(screen.Node.Find("ShareButton")!);
        app.Host.RunUntil(() => app.Share.IsOpen);
        app.Share.Answer(ShareResult.NotShared);

        // Each save is mapped to the path of the first share, so Single really counts the saves:
        // two shares, one save.
        var path = Assert.Single(app.Gallery.Saves.Select(_ => app.Share.Shares[0].FilePath));
        Assert.StartsWith(app.Gallery.SaveFolder!, path, StringComparison.Ordinal);
        Assert.Equal([(path, "Shared from Glimra", "paper boats"), (path, "Shared from Glimra", "paper boats")], app.Share.Shares.Select(s => (s.FilePath, s.Text, s.Subject)));
        // Decoding the shared bytes proves that the file holds the picture itself: 16x16 with the
        // default red of 200.
        var written = ImageCodec.Decode(app.Share.Shares[0].File).Texture!;
        Assert.Equal((16, 16, 200), (written.Width, written.Height, TestPictures.RedOf(written)));
        Assert.Equal(
            [("picture_share", "Shared", screen.Picture.image), ("picture_share", "NotShared", screen.Picture.image)],
            app.Analytics.Events.Select(e => (e.Name, e.Parameters!["result"], e.Parameters["picture"])));
    }

    [Fact]
    public void AGalleryThatRefusesTheSaveGetsTheSameCacheFileSharedEachTime()
    {
        using var app = new PictureFixture();
        var screen = app.Generate(app.ShowMainScreen(), "paper boats");
        app.Gallery.Requested = GalleryPermission.Denied;
        // With the gallery refusing, the picture goes to this fixed name in the cache folder, so
        // sharing again gives the same path and no pile of files.
        var path = Path.Combine(app.Device.CachePath, "tmp_glimra.png");

        app.Driver.Click(screen.Node.Find("ShareButton")!);
        app.Host.RunUntil(() => app.Share.IsOpen);
        app.Share.Answer(ShareResult.Shared);
        app.Driver.Click(screen.Node.Find("ShareButton")!);
        app.Host.RunUntil(() => app.Share.IsOpen);

        Assert.Equal([path, path], app.Share.Shares.Select(s => s.FilePath));
        Assert.Equal(200, TestPictures.RedOf(ImageCodec.Decode(app.Share.Shares[1].File).Texture!));
    }

    [Fact]
    public void AFailedRegenerationShowsTheErrorWithoutExclamationAndKeepsThePicture()
    {
        using var app = new PictureFixture();
        var screen = app.Generate(app.ShowMainScreen(), "rain on glass");
        var picture = screen.Picture;
        var shown = screen.LoadedPicture;
        // Here the generator itself fails and there is no new picture to download, unlike a 404
        // from the server. The screen must keep both its picture and the loaded texture, and the
        // event carries the generator's status.
        app.Generator.FailNextWith = 503;

        app.Driver.Click(screen.Node.Find("RegenerateButton")!);
        var message = app.Driver.TryFindByText("Something went wrong");
        app.Host.Advance(TimeSpan.FromSeconds(2.1));

        Assert.NotNull(message);
        Assert.Same(picture, screen.Picture);
        Assert.Same(shown, screen.LoadedPicture);
        Assert.Equal(0, app.Alerts.QueueSize);
        Assert.Equal(503, app.Analytics.Events.Single().Parameters!["response_code"]);
        Assert.Equal("", app.Analytics.Events.Single().Parameters!["response_image"]);
    }

    private static string StyleText(PictureScreen screen) => screen.Node.Find("Style")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Searches only below this screen, so the main screen's items with the same ids are left out.
    /// Single throws if the id is missing or appears twice.
    /// </summary>
    private static CategoryUIItem StyleItem(PictureScreen screen, int id) =>
        screen.Node.GetComponentsInChildren<CategoryUIItem>().Single(item => item.Category.id == id);
}
