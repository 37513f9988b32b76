/*
 * Checks the main screen as a user meets it: prompt, style, attached photo, avatar buttons, and
 * what Generate does when it succeeds or fails. PictureFixture builds the app around fakes for the
 * gallery, the generator and the ads, and takes a photo feature where a test needs one. Tests
 * press nodes found by name, move time on with Advance, and then read the screen stack, the alert
 * queue and what the fakes recorded. Values that change along the way are kept in locals and
 * asserted at the end.
 */
using Glimra.Engine.Logging;
using Glimra.Picture;
using Glimra.Testing;
using Glimra.UI;

namespace Glimra.Tests.Picture;

public sealed class MainScreenTests
{
    [Fact]
    public void WithNoStyleAndNoPhotoGenerateAsksForAPictureWithNeitherAndThePictureScreenIsUpWithinThePress()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        app.TypePrompt(main, "a quiet harbour");

        app.Driver.Click(main.GenerateButton.Node);

        // The nulls are the missing style and the missing photo; the prompt alone is enough to
        // generate.
        Assert.Equal((null, "a quiet harbour", null), app.Generator.Requests.Single());
        Assert.IsType<PictureScreen>(app.Screens.Current);
        // The main screen stays below the picture screen, ready to return to.
        Assert.Equal(2, app.Screens.StackSize);
        // The loader went up and came down around the generation.
        Assert.Equal(0, app.Alerts.QueueSize);
        Assert.Equal(["hide", "show"], app.Ads.Calls);
    }

    [Fact]
    public void TheGenerateButtonIsActiveOnlyWhileThereIsAPrompt()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        var button = main.GenerateButton.Button;
        var before = button.Interactable;

        app.TypePrompt(main, "x");
        var typed = button.Interactable;
        // Clearing has to empty both the text the widget reports and the text in its field, and to
        // switch the button off again; the three are checked separately.
        app.Driver.Click(main.KeyPhraseInput.Node.Find("ClearTextButton")!);

        Assert.Equal((false, true, false), (before, typed, button.Interactable));
        Assert.Equal("", main.KeyPhraseInput.Text);
        Assert.Equal("", main.KeyPhraseInput.Field.Text);
    }

    [Fact]
    public void TheLongestPromptStaysInsideItsFieldAndEndsWithACounterAtTheLimit()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        var counter = main.KeyPhraseInput.Node.Find("Counter")!.GetComponent<Engine.UI.Text>()!;

        app.Driver.Click(main.KeyPhraseInput.Field.Node);
        // The prompt is typed in three steps to read the counter in between: it is empty at 200
        // characters and shows "260/300" at 260.
        app.Driver.Type(LongTexts.kLongestPrompt[..200]);
        var early = counter.Value;
        app.Driver.Type(LongTexts.kLongestPrompt[200..260]);
        var near = counter.Value;
        // The last 40 characters fill the limit of 300, and the 9 of " and more" must be refused,
        // leaving exactly the longest prompt.
        app.Driver.Type(LongTexts.kLongestPrompt[260..] + " and more");
        var field = app.Ui.ScreenRect(main.KeyPhraseInput.Field.RectTransform);
        var addPhoto = app.Ui.ScreenRect(main.KeyPhraseInput.Node.Find("AddPhotoButton")!.RectTransform);

        Assert.Equal(LongTexts.kLongestPrompt, main.KeyPhraseInput.Text);
        Assert.Equal("", early);
        Assert.Equal("260/300", near);
        Assert.Equal("300/300", counter.Value);
        Assert.Equal(Theme.AccentPink, counter.Color);
        Assert.NotNull(main.KeyPhraseInput.Field.GetComponent<Engine.UI.RectMask2D>());
        // Y grows downwards in these rectangles, so the lower edge of the field may not exceed the
        // top of the photo button.
        Assert.True(field.YMax <= addPhoto.Y, $"the text box ({field}) ends above the photo controls ({addPhoto})");
        Assert.True(main.KeyPhraseInput.Field.VerticalScroll > 0, "the end of the prompt is scrolled into view");
    }

    [Fact]
    public void PressingTheSelectedStyleAgainLeavesNoStyle()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        var watercolor = main.CategoryWidget.Items[1];

        app.Driver.Click(watercolor.Node.Find("Border")!);
        var selected = main.SelectedCategory;
        // The same press that selected the style now takes it back, so a style is never forced on
        // the user once chosen.
        app.Driver.Click(watercolor.Node.Find("Border")!);

        Assert.Equal(12, selected?.id);
        Assert.Null(main.SelectedCategory);
        Assert.False(watercolor.IsSelected);
        Assert.False(watercolor.Node.Find("BorderBackground")!.ActiveSelf);
    }

    [Fact]
    public void TheSheetOpenedWithAPhotoAttachedGetsThatPhotoAndHighlightsIt()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        var photo = TestPictures.Solid(6, 6, 3);
        var path = app.Gallery.Add("/photos/dog.png", photo);
        var sheet = OpenSheet(app, main);
        app.Driver.Click(sheet.Node.Find(nameof(AddPhotoItem))!);
        app.Gallery.Answer(path);
        // The photo is loaded after the answer, so the sheet shows its item only after the host
        // has run.
        app.Host.RunUntil(() => sheet.PhotoWidget.PhotoItems.Count == 1);
        app.Driver.Click(sheet.PhotoWidget.PhotoItems[0].Node);
        app.Driver.Click(sheet.Node.Find("CloseButton")!);
        // Waits until the old sheet is really gone, so the next one is built anew and cannot just
        // keep its earlier state.
        app.Host.RunUntil(() => sheet.Node.IsDestroyed);
        var attached = main.KeyPhraseInput.Node.Find("SelectedPhoto")!;

        var second = OpenSheet(app, main);

        Assert.Same(photo, main.SelectedImage);
        Assert.True(attached.ActiveSelf);
        Assert.NotSame(sheet, second);
        // The new sheet never saw the pick. Both the photo in its list and the highlight must come
        // from what was kept outside the first sheet.
        Assert.True(second.PhotoWidget.PhotoItems.Single().IsSelected);
        Assert.Same(photo, second.PhotoWidget.SelectedImage);
    }

    [Fact]
    public void PressingTheAttachedPhotoTakesItOff()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        var path = app.Gallery.Add("/photos/dog.png", TestPictures.Solid(6, 6, 3));
        var sheet = OpenSheet(app, main);
        app.Driver.Click(sheet.Node.Find(nameof(AddPhotoItem))!);
        app.Gallery.Answer(path);
        app.Host.RunUntil(() => sheet.PhotoWidget.PhotoItems.Count == 1);
        app.Driver.Click(sheet.PhotoWidget.PhotoItems[0].Node);
        app.Driver.Click(sheet.Node.Find("CloseButton")!);
        app.Host.RunUntil(() => sheet.Node.IsDestroyed);

        // The small picture beside the prompt is itself the button that removes the photo.
        app.Driver.Click(main.KeyPhraseInput.Node.Find("SelectedPhoto")!);
        app.TypePrompt(main, "just words");
        app.Driver.Click(main.GenerateButton.Node);

        Assert.Null(main.SelectedImage);
        Assert.False(main.KeyPhraseInput.Node.Find("SelectedPhoto")!.ActiveSelf);
        // The photo must be gone from the request too, not merely hidden on the screen.
        Assert.Null(app.Generator.Requests.Single().Texture);
    }

    /// <summary>
    /// The avatars button needs both the remote switch and a feature in the app; the second button
    /// needs ready photos on top. So row three shows neither although photos are ready, and in row
    /// four the feature is null and its ready value goes unused.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, true)]
    [InlineData(true, true, false, true, false)]
    [InlineData(false, true, true, false, false)]
    [InlineData(true, false, false, false, false)]
    public void TheAvatarButtonsFollowTheRemoteSwitchAndTheReadyPhotos(bool enabled, bool featureInApp, bool ready, bool avatarsShown, bool readyShown)
    {
        using var app = new PictureFixture(enablePhotoFeature: enabled, photoFeature: featureInApp ? new FixedPhotoFeature(ready) : null);

        var main = app.ShowMainScreen();

        Assert.Equal(avatarsShown, main.Node.Find("AvatarsButton")!.ActiveSelf);
        Assert.Equal(readyShown, main.Node.Find("ReadyAvatarsButton")!.ActiveSelf);
        Assert.NotNull(app.Driver.TryFindByText("Glimra"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AvatarsThatBecomeReadyWhileTheAppRunsShowMyAvatarsAtOnceWithANoticeEvenUnderThePictureScreen(bool enabled, bool shown)
    {
        // Kept in a local because the test raises its event later, after the app has been built
        // around it.
        var feature = new FixedPhotoFeature(false);
        using var app = new PictureFixture(enablePhotoFeature: enabled, photoFeature: feature);
        var main = app.ShowMainScreen();
        // Puts the picture screen on top, so the main screen has to react while it is covered.
        var picture = app.Generate(main, "a quiet harbour");

        feature.BecomeReady();
        // Samples the texts 0.9 seconds after the event, while the notice should be up; 1.5
        // seconds later it must have left the queue.
        app.Host.Advance(TimeSpan.FromSeconds(0.9));
        var texts = app.Driver.VisibleTexts();
        app.Host.Advance(TimeSpan.FromSeconds(1.5));

        Assert.Same(picture, app.Screens.Current);
        Assert.Equal(shown, main.Node.Find("ReadyAvatarsButton")!.ActiveSelf);
        // With the remote switch off the event must bring neither the button nor the notice.
        Assert.Equal(shown, texts.Contains(MainScreen.kAvatarsReadyMessage));
        Assert.Equal(0, app.Alerts.QueueSize);
    }

    [Fact]
    public void DeletedPhotosTakeMyAvatarsOffTheMainScreen()
    {
        var feature = new FixedPhotoFeature(true);
        using var app = new PictureFixture(enablePhotoFeature: true, photoFeature: feature);
        var main = app.ShowMainScreen();
        var before = main.Node.Find("ReadyAvatarsButton")!.ActiveSelf;

        feature.Forget();

        Assert.True(before);
        Assert.False(main.Node.Find("ReadyAvatarsButton")!.ActiveSelf);
        // Only the button for ready avatars goes; the other depends on the switch and the feature,
        // which are both still there.
        Assert.True(main.Node.Find("AvatarsButton")!.ActiveSelf);
    }

    /// <summary>
    /// Both texts are valid JSON yet hold no address, one as an empty list and the other as no list
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    public void WithNoPictureToDrawTheLoaderClosesAndTheErrorShowsForTwoSeconds(string remoteList)
    {
        using var log = Log.Capture();
        using var app = new PictureFixture(generatedImagesUrls: remoteList);
        var main = app.ShowMainScreen();
        app.TypePrompt(main, "anything");

        app.Driver.Click(main.GenerateButton.Node);
        // The error is the current alert right after the press, which shows that the loader has
        // already made way for it.
        var shown = app.Alerts.Current;
        var message = app.Driver.TryFindByText("Something went wrong!");
        // At 1.9 seconds the same alert must still be up, and at 2.1 it must be gone, which pins
        // its time to about two seconds.
        app.Host.Advance(TimeSpan.FromSeconds(1.9));
        var stillShown = app.Alerts.Current;
        app.Host.Advance(TimeSpan.FromSeconds(0.2));

        Assert.IsType<InfoAlert>(shown);
        Assert.Same(shown, stillShown);
        Assert.NotNull(message);
        Assert.Equal(0, app.Alerts.QueueSize);
        Assert.IsType<MainScreen>(app.Screens.Current);
    }

    [Fact]
    public void AGenerationThatThrowsEndsLikeABadStatusAndNeverLeavesTheLoaderUp()
    {
        using var log = Log.Capture();
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        app.TypePrompt(main, "anything");
        // Makes the generation throw instead of answering with a status, a path on which the
        // loader could easily be left open.
        app.Generator.ThrowNext = new InvalidOperationException("the signal's listener broke");

        app.Driver.Click(main.GenerateButton.Node);
        var afterFailure = app.Alerts.Current;
        // Pressed again while the error still shows: that press's loader comes down too.
        app.Generator.FailNextWith = 503;
        app.Driver.Click(main.GenerateButton.Node);
        // Long enough for the errors of both presses to leave; a loader left behind would still be
        // counted in the queue.
        app.Host.Advance(TimeSpan.FromSeconds(3));

        Assert.IsType<InfoAlert>(afterFailure);
        Assert.Equal(0, app.Alerts.QueueSize);
        Assert.True(log.Contains(LogLevel.Error, "the signal's listener broke"));
    }

    /// <summary>
    /// Presses the add-photo button, fails the test unless the sheet is now the current screen, and
    /// lets half a second pass so the sheet can settle before it is clicked. A caller that wants a
    /// second sheet must close the first and wait for its node to be destroyed.
    /// </summary>
    private static AddPhotoBottomScreen OpenSheet(PictureFixture app, MainScreen main)
    {
        app.Driver.Click(main.KeyPhraseInput.Node.Find("AddPhotoButton")!);
        var sheet = Assert.IsType<AddPhotoBottomScreen>(app.Screens.Current);
        app.Host.Advance(TimeSpan.FromSeconds(0.5));
        return sheet;
    }
}
