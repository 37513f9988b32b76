/*
 * Drives the app through a WindowTestSession in windows of given sizes, taking screenshots and
 * checking rectangles, texts and photo counts on the way. Each test starts a session from the
 * AppJourney field, sends clicks, keys and hovers, runs frames until a screen or alert has come or
 * gone, and reads the interface inside Invoke. Files and settings that a run depends on are
 * written before its session starts. MarkInTheChooser takes two of the tests from the main screen
 * to marked photos, PopupOf measures the onboarding modals, and Photo writes the pictures to
 * choose from.
 */
using Glimra.Desktop.Platform;
using Glimra.Avatars;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Tests.Harness;
using Glimra.Desktop.Tests.Journeys;
using Glimra.Engine.Media;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.Flow;
using Glimra.Picture;
using Glimra.Testing;
using Utils.Persistent;

using static Glimra.Desktop.Tests.Journeys.JourneySteps;

namespace Glimra.Desktop.Tests;

/// <summary>
/// The app in windows of a small phone, the usual size and a wide desktop, with the longest prompt
/// the field takes: the main screen, the picture screen's card, the alert over the header, and the
/// avatar modal with its chooser and the photos so far.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreensAtSizesWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory gets
    /// its own journey and Dispose ends it. Nothing saved by the 360x640 run is seen by the 450x900
    /// one through this field.
    /// </summary>
    private readonly AppJourney _journey = new();

    public void Dispose() => _journey.Dispose();

    /// <summary>
    /// One long walk through the screens, in which each step leaves the app where the next one
    /// starts. Several values are read on the way and asserted only at the end, because the screens
    /// they come from are closed by then or the later screenshots are wanted first.
    /// </summary>
    [SkippableTheory]
    [InlineData(360, 640)]
    [InlineData(450, 900)]
    [InlineData(1280, 720)]
    public void TheLongestPromptAndAnAvatarOrderStayInsideTheirBoxes(int width, int height)
    {
        var size = $"{width}x{height}";
        string[] photos = [Photo(0), Photo(1)];
        // The name says JPEG and the content is plain text, so it cannot be decoded. The chooser
        // is still expected to have a tile for it, which the NotNull check near the end confirms.
        File.WriteAllText(Path.Combine(_journey.PicturesDir, "unreadable.jpg"), "not a JPEG");
        using var session = _journey.StartAtTheMainScreen(width, height);

        var main = session.Invoke(h => WindowTestSession.ActiveIn(h, nameof(MainScreen))!.GetComponent<MainScreen>()!);
        session.Click(session.Invoke(_ => main.KeyPhraseInput.Field.Node));
        // Types past the limit on purpose. The field must keep exactly kLongestPrompt and drop the
        // extra words, which the text check and the "300/300" counter show together.
        session.Type(LongTexts.kLongestPrompt + " and a few more words");
        session.RunFrames(10);
        session.Screenshot($"sizes-{size}-1-main-longest-prompt");
        // Screen rectangles grow downwards, so a box lies above another when its YMax is no
        // greater than the other's Y. Touching edges pass.
        var field = session.Invoke(h => h.Ui.ScreenRect(main.KeyPhraseInput.Field.RectTransform));
        var addPhoto = session.Invoke(h => h.Ui.ScreenRect(main.KeyPhraseInput.Node.Find("AddPhotoButton")!.RectTransform));
        var counter = session.Invoke(_ => main.KeyPhraseInput.Node.Find("Counter")!.GetComponent<Text>()!.Value);
        Assert.Equal(LongTexts.kLongestPrompt, session.Invoke(_ => main.KeyPhraseInput.Text));
        Assert.Equal("300/300", counter);
        Assert.True(field.YMax <= addPhoto.Y, $"the prompt's box ({field}) ends above the photo controls ({addPhoto})");

        session.PressKey(Engine.Input.Key.Escape);
        session.RunFrames(5);
        session.Click(session.Invoke(_ => main.GenerateButton.Node));
        var picture = ShownPicture(session);
        // Resting the pointer on the picture keeps it off the card, so the card is measured
        // folded. The prompt must be cut short here and whole once the pointer is on the card.
        session.Hover(session.CenterOf(session.Invoke(_ => picture.Node.Find("Picture")!)));
        session.RunFrames(kTransitionFrames);
        session.Screenshot($"sizes-{size}-2-picture-card");
        var card = session.Invoke(_ => picture.Node.Find("Details")!);
        var collapsed = session.Invoke(h => (Style: h.Ui.ScreenRect(card.Find("Style")!.RectTransform), Prompt: h.Ui.ScreenRect(card.Find("Prompt")!.RectTransform)));
        Assert.True(collapsed.Style.YMax <= collapsed.Prompt.Y, $"the style ({collapsed.Style}) stays above the prompt ({collapsed.Prompt})");
        Assert.True(session.Invoke(_ => card.Find("Prompt")!.GetComponent<Text>()!.IsTruncated));

        session.Hover(session.CenterOf(card));
        session.RunFrames(5);
        session.Screenshot($"sizes-{size}-3-picture-card-open");
        Assert.False(session.Invoke(_ => card.Find("Prompt")!.GetComponent<Text>()!.IsTruncated));
        // Moves the pointer away from the opened card before the buttons are used.
        session.Hover(session.CenterOf(session.Invoke(_ => picture.Node.Find("StylesTitle")!)));

        session.Click(session.Invoke(_ => picture.Node.Find("SaveButton")!));
        session.RunFrames(55);
        session.Screenshot($"sizes-{size}-4-saved-alert");
        // The alert has to be gone before sharing starts. The copied-path message comes in an
        // alert too, and the wait for that one to leave would otherwise be mixed up with this one.
        session.RunUntil(h => !Shown(h, nameof(UI.InfoAlert)), frameLimit: 300);

        session.Click(session.Invoke(_ => picture.Node.Find("ShareButton")!));
        session.RunUntil(h => Shown(h, "ShareSheet"), frameLimit: 120);
        session.Click(session.Invoke(h => WindowTestSession.ActiveIn(h, "ShareSheet")!.Find("Copy file path")!));
        session.RunFrames(55);
        session.Screenshot($"sizes-{size}-5-path-copied");
        Assert.Contains(Desktop.Platform.DesktopShareSheet.kCopiedMessage, session.Invoke(WindowTestSession.TextsIn));
        session.RunUntil(h => !Shown(h, nameof(UI.InfoAlert)), frameLimit: 400);

        session.Click(session.Invoke(_ => picture.Node.Find("CloseButton")!));
        // The avatars button is on the main screen, so the picture screen must have closed and the
        // transition run out before MarkInTheChooser clicks it.
        session.RunUntil(h => !Shown(h, nameof(PictureScreen)), frameLimit: 300);
        session.RunFrames(kTransitionFrames);
        var modal = MarkInTheChooser(session, photos);
        // A tile exists before its picture does: its "Picture" child becomes active later. Only
        // the two real photos are waited for, since unreadable.jpg gives nothing to decode and
        // waiting for it could use up the frame limit.
        session.RunUntil(h => photos.All(photo => WindowTestSession.ActiveIn(h, GalleryGrid.kName)!.Find(Path.GetFileName(photo))!.Find("Picture")!.ActiveSelf),
            frameLimit: 300);
        session.RunFrames(5);
        session.Screenshot($"sizes-{size}-6-avatar-chooser");
        // The tile and the title are looked up before Add is clicked, while the grid is still
        // active and ActiveIn can find it.
        var unreadable = session.Invoke(h => WindowTestSession.ActiveIn(h, GalleryGrid.kName)!.Find("unreadable.jpg"));
        var chooserTitle = session.Invoke(h => WindowTestSession.ActiveIn(h, GalleryGrid.kName)!.Find("Title")!.GetComponent<Text>()!.Value);
        session.Click(session.Invoke(h => WindowTestSession.ActiveIn(h, GalleryGrid.kName)!.Find("Add")!));
        // Two photos are one short of the three the chooser asks for, so the modal stays up
        // holding them. Its button then counts what is left, 3 - 2 = 1, hence "Select 1 photo".
        session.RunUntil(_ => modal.SelectedPhotos.Count == 2, frameLimit: 300);
        session.RunFrames(10);
        session.Screenshot($"sizes-{size}-7-avatar-two-photos");

        Assert.Equal("Choose 3 photos", chooserTitle);
        Assert.NotNull(unreadable);
        Assert.Equal("Select 1 photo", session.Invoke(_ => modal.Node.Find("ConfirmButton")!.GetComponentInChildren<Text>()!.Value));
        Assert.Equal(2, session.Invoke(_ => modal.Node.Find("Thumbnails")!.GetComponent<PhotoThumbnails>()!.Shown.Count()));
    }

    /// <summary>
    /// The third number is the height the app must report, not the one asked for. A height of 720
    /// is kept, while 400 is raised to 640, the height of the smallest phone window in these tests.
    /// </summary>
    [SkippableTheory]
    [InlineData(1280, 720, 720)]
    [InlineData(1280, 400, 640)]
    public void OnADesktopSizedWindowThePhoneColumnIsNoShorterThanThePhonesAndItsBodyTextIsAtLeast14Pixels(int width, int height, int shownHeight)
    {
        using var session = _journey.StartAtTheMainScreen(width, height);
        session.RunFrames(10);
        session.Screenshot($"sizes-{width}x{height}-main-desktop");
        // The three measures are taken in one Invoke so that they describe the same state. Body
        // text is the theme's size times the largest canvas scale factor. Buttons over an edge are
        // returned as "name rectangle" strings, so a failing Assert.Empty tells which ones and
        // where: in a 1280 wide window, a button with an XMax of 1290 would be listed.
        var (screen, bodyPixels, outside) = session.Invoke(h => (
            (h.Ui.ScreenWidth, h.Ui.ScreenHeight),
            UI.Theme.BodySize * h.Ui.Canvases.Max(c => c.ScaleFactor),
            WindowTestSession.FindIn(h, nameof(MainScreen)).SelfAndDescendants()
                // What scrolls (the style tiles) may reach past the edge; the rest must be in the window.
                .Where(n => n.ActiveInHierarchy && n.GetComponent<Button>() is not null && n.GetComponentInParent<ScrollRect>() is null)
                .Select(n => (n.Name, Rect: h.Ui.ScreenRect(n.RectTransform)))
                .Where(b => b.Rect.X < 0 || b.Rect.Y < 0 || b.Rect.XMax > h.Ui.ScreenWidth || b.Rect.YMax > h.Ui.ScreenHeight)
                .Select(b => $"{b.Name} {b.Rect}")
                .ToList()));

        Assert.Equal((width, shownHeight), screen);
        Assert.True(bodyPixels >= 14, $"body text is {bodyPixels} px");
        Assert.Empty(outside);
    }

    /// <summary>
    /// Covers two failures in a row: the first when the photos are added, the second from the
    /// modal's own button. The photos must survive both.
    /// </summary>
    [SkippableTheory]
    [InlineData(360, 640)]
    [InlineData(450, 900)]
    public void AFailedUploadSaysSoKeepsThePhotosAndTriesAgainWithThem(int width, int height)
    {
        var size = $"{width}x{height}";
        // The file store is somewhere nothing answers: every upload fails.
        var port = LoopbackPorts.Refusing();
        // The settings file is set before the session starts, so that the app runs with the
        // refusing address. The doubled braces in the next line are how an interpolated string
        // writes a single one.
        _journey.SettingsFile = Path.Combine(_journey.DataDir, "no-store.settings.json");
        File.WriteAllText(_journey.SettingsFile, $"{{ \"StorageBucketUrl\": \"http://127.0.0.1:{port}/v0/b/nowhere\" }}");

        string[] photos = [Photo(0), Photo(1), Photo(2)];
        using var session = _journey.StartAtTheMainScreen(width, height);
        var modal = MarkInTheChooser(session, photos);
        // Three photos complete the set, so Add alone leads to the upload. No click on the confirm
        // button comes before the first alert.
        session.Click(session.Invoke(h => WindowTestSession.ActiveIn(h, GalleryGrid.kName)!.Find("Add")!));
        session.RunUntil(h => Shown(h, nameof(UI.InfoAlert)), frameLimit: 1200);
        // Read while the alert is up: it goes by itself after a while of real time, which a loaded machine's 50 frames may outlast.
        var texts = session.Invoke(WindowTestSession.TextsIn);
        session.RunFrames(50);
        session.Screenshot($"sizes-{size}-8-avatar-upload-failed");
        // Waiting for the first alert to go is what gives the later wait its meaning: an alert
        // seen after the click on "Try again" can only come from the second attempt.
        session.RunUntil(h => !Shown(h, nameof(UI.InfoAlert)), frameLimit: 400);
        session.Screenshot($"sizes-{size}-9-avatar-try-again");
        // Read before the click, while the button still shows the state the first failure left
        // behind.
        var label = session.Invoke(_ => modal.Node.Find("ConfirmButton")!.GetComponentInChildren<Text>()!.Value);
        session.Click(session.Invoke(_ => modal.Node.Find("ConfirmButton")!));
        session.RunUntil(h => Shown(h, nameof(UI.InfoAlert)), frameLimit: 1200);

        Assert.Contains("Your photos could not be sent. Please try again", texts);
        Assert.Equal("Try again", label);
        Assert.False(session.Invoke(h => Shown(h, GalleryGrid.kName)), "trying again uses the photos chosen, with no new pick");
        Assert.False(session.Invoke(h => Shown(h, nameof(PhotoFeatureCompletionModal))));
        Assert.Equal(3, session.Invoke(_ => modal.SelectedPhotos.Count));
        Assert.Equal(3, session.Invoke(_ => modal.Node.Find("Thumbnails")!.GetComponent<PhotoThumbnails>()!.Shown.Count()));
    }

    /// <summary>
    /// Uses Start and not StartAtTheMainScreen, because the onboarding itself is under test and has
    /// to be walked through by its own buttons.
    /// </summary>
    [SkippableTheory]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void AFirstStartShowsTheOnboardingAndTheTutorialInsideTheWindow(int width, int height)
    {
        var size = $"{width}x{height}";
        using var session = _journey.Start(window: new WindowSize(width, height));
        // The greeting can be active while the bootstrap screen still covers it, so both
        // conditions are needed before the screenshot.
        session.RunUntil(h => Shown(h, nameof(GreetingModal)) && !Shown(h, "BootstrapScreen"), frameLimit: 3000);
        session.RunFrames(kTransitionFrames);
        session.Screenshot($"sizes-{size}-onboarding-1-greeting");
        // Each popup is measured while its modal is up, before the click that moves on. The checks
        // wait until the end, so a popup that sticks out does not cost the screenshots of the
        // later steps.
        var screens = new List<(string Name, Engine.Scene.Rect Popup)> { ("greeting", PopupOf(session, nameof(GreetingModal))) };
        ClickShown(session, "GetStartedButton");
        session.Screenshot($"sizes-{size}-onboarding-2-prompt");
        screens.Add(("prompt", PopupOf(session, nameof(OnboardingPromptModal))));
        ClickShown(session, "ContinueButton");
        session.Screenshot($"sizes-{size}-onboarding-3-style");
        screens.Add(("style", PopupOf(session, nameof(OnboardingStyleModal))));
        ClickShown(session, "ContinueButton");
        session.RunUntil(h => Shown(h, nameof(MainScreen)));
        session.RunFrames(kTransitionFrames);
        session.Screenshot($"sizes-{size}-onboarding-4-tutorial");

        Assert.All(screens, s => Assert.True(s.Popup.X >= 0 && s.Popup.Y >= 0 && s.Popup.XMax <= width && s.Popup.YMax <= height, $"the {s.Name} modal ({s.Popup}) is inside the {size} window"));
    }

    /// <summary>
    /// Walks the three modals in the order the onboarding shows them, as each one must be active
    /// when it is measured. Findings are gathered over all three, so one failure lists every
    /// collapsed space.
    /// </summary>
    [SkippableFact]
    public void EveryWordSpaceOfTheOnboardingIsOpenInTheSmallestWindow()
    {
        using var session = _journey.Start(window: WindowSize.Minimum);
        session.RunUntil(h => Shown(h, nameof(GreetingModal)) && !Shown(h, "BootstrapScreen"), frameLimit: 3000);
        session.RunFrames(kTransitionFrames);
        var collapsed = new List<string>();
        foreach (var (modal, next) in new[] { (nameof(GreetingModal), "GetStartedButton"), (nameof(OnboardingPromptModal), "ContinueButton"), (nameof(OnboardingStyleModal), "ContinueButton") })
        {
            collapsed.AddRange(WordSpaces.Collapsed(session, session.Invoke(h => WindowTestSession.ActiveIn(h, modal)!)));
            ClickShown(session, next);
        }

        Assert.True(collapsed.Count == 0, string.Join("\n", collapsed));
    }

    /// <summary>Prompts people write in their own scripts, alone and beside Latin words and numbers.</summary>
    private static readonly (string Name, string Prompt)[] kScriptPrompts =
    [
        ("japanese", "夕暮れの富士山と桜の花びら"),
        ("chinese", "雨中的江南古镇，水墨画风格"),
        ("korean", "비 오는 밤의 서울 거리 풍경"),
        ("arabic", "منارة على ساحل عاصف عند الغروب"),
        ("hebrew", "מגדלור על חוף סוער בשקיעה"),
        ("emoji", "🌅🏔️🐉✨👍🏽🇯🇵"),
        ("latin-japanese", "A fox 狐 in the snow, 2027 年"),
        ("latin-chinese", "Old town 古镇 at night"),
        ("latin-korean", "Seoul 서울 skyline at 9 pm"),
        ("latin-hebrew", "Lighthouse מגדלור בשקיעה, 3 boats"),
        ("latin-emoji", "A dragon 🐉 over the sea 🌊 at dawn"),
        ("arabic-latin", "منارة على الساحل عند الغروب with 3 boats, 2027"),
    ];

    /// <summary>
    /// The prompts also shown on the picture card, with the last one, which is saved under the alert: two
    /// pictures, as the third brings the rate-us offer.
    /// </summary>
    private static readonly HashSet<string> kCardPrompts = ["japanese"];

    /// <summary>
    /// Each prompt is typed and compared in the field. Only the Japanese one and the last go on to
    /// the picture screen, and the last picture is left open for the alert.
    /// </summary>
    [SkippableTheory]
    [InlineData(360, 640)]
    [InlineData(450, 900)]
    public void PromptsInEveryScriptDrawInTheFieldOnTheCardAndUnderAnAlert(int width, int height)
    {
        var size = $"{width}x{height}";
        using var session = _journey.StartAtTheMainScreen(width, height);
        var main = session.Invoke(h => WindowTestSession.ActiveIn(h, nameof(MainScreen))!.GetComponent<MainScreen>()!);
        // Collects the characters that no font can draw. EnumerateRunes makes an emoji such as
        // U+1F409 one value where chars would give two halves. ASCII is passed over, and so are
        // the variation selector, the zero-width joiner, the skin tones and the flag letters: they
        // change or join their neighbours and need no glyph of their own. The emoji prompt has
        // such parts in its mountain, thumb and flag.
        var missing = kScriptPrompts.SelectMany(p => p.Prompt.EnumerateRunes()).Where(r => r.Value > 0x7F && r.Value is not (0xFE0F or 0x200D) && !(r.Value is >= 0x1F3FB and <= 0x1F3FF) && !(r.Value is >= 0x1F1E6 and <= 0x1F1FF))
            .Where(r => !session.Invoke(_ => session.Renderer.HasGlyph(r.Value))).Select(r => r.ToString()).Distinct().ToList();
        Assert.True(missing.Count == 0, $"no installed face draws {string.Join(" ", missing)} (install the README's font packages)");

        PictureScreen? picture = null;
        foreach (var (name, prompt) in kScriptPrompts)
        {
            session.Click(session.Invoke(_ => main.KeyPhraseInput.Field.Node));
            // Selects the previous prompt so that typing replaces it. Without this the new text
            // would be added to the old and the comparison below would fail from the second prompt
            // on.
            session.PressKey(Engine.Input.Key.A, control: true);
            session.Type(prompt);
            session.RunFrames(5);
            session.Screenshot($"scripts-{size}-{name}-prompt");
            Assert.Equal(prompt, session.Invoke(_ => main.KeyPhraseInput.Text));
            if (!kCardPrompts.Contains(name) && name != kScriptPrompts[^1].Name)
                continue;

            // On the picture screen's card, folded and opened.
            session.PressKey(Engine.Input.Key.Enter);
            session.RunFrames(5);
            session.Click(session.Invoke(_ => main.GenerateButton.Node));
            // The picture screen is kept between pictures: wait for it to show this prompt's picture.
            session.RunUntil(h => WindowTestSession.ActiveIn(h, nameof(PictureScreen))?.GetComponent<PictureScreen>() is { LoadedPicture: not null } shown
                && shown.Node.Find("Details")!.Find("Prompt")!.GetComponent<Text>()!.Value == prompt, frameLimit: 600);
            picture = ShownPicture(session);
            session.Hover(session.CenterOf(session.Invoke(_ => picture.Node.Find("Picture")!)));
            session.RunFrames(kTransitionFrames);
            session.Screenshot($"scripts-{size}-{name}-card");
            var card = session.Invoke(_ => picture.Node.Find("Details")!);
            session.Hover(session.CenterOf(card));
            session.RunFrames(5);
            session.Screenshot($"scripts-{size}-{name}-card-open");
            // Leaves the loop with the last picture still open, because its save button is clicked
            // below. This also means that picture has been set by then, which the null-forgiving
            // marks rely on.
            if (name == kScriptPrompts[^1].Name)
                break;
            session.Click(session.Invoke(_ => picture.Node.Find("CloseButton")!));
            session.RunFrames(kTransitionFrames);
        }

        session.Hover(session.CenterOf(session.Invoke(_ => picture!.Node.Find("StylesTitle")!)));
        session.Click(session.Invoke(_ => picture!.Node.Find("SaveButton")!));
        session.RunFrames(55);
        session.Screenshot($"scripts-{size}-saved-alert");
    }

    /// <summary>
    /// Needs the modal to be active. If it is not, the lookup gives null and the test stops there
    /// with an exception.
    /// </summary>
    private static Engine.Scene.Rect PopupOf(WindowTestSession session, string modal) =>
        session.Invoke(h => h.Ui.ScreenRect(WindowTestSession.ActiveIn(h, modal)!.Find("Popup")!.RectTransform));

    /// <summary>Opens the avatar modal and its chooser from the main screen and marks the photos there; returns the modal.</summary>
    private static PhotoFeatureModal MarkInTheChooser(WindowTestSession session, string[] photos)
    {
        ClickShown(session, "AvatarsButton");
        var modal = session.Invoke(h => WindowTestSession.ActiveIn(h, nameof(PhotoFeatureModal))!.GetComponent<PhotoFeatureModal>()!);
        // With no photos chosen yet, the confirm button opens the chooser.
        session.Click(session.Invoke(_ => modal.Node.Find("ConfirmButton")!));
        // The folder is listed off the main thread: the tiles come in after the grid is up.
        session.RunUntil(h => WindowTestSession.ActiveIn(h, GalleryGrid.kName)?.Find(Path.GetFileName(photos[^1])) is not null, frameLimit: 300);
        foreach (var photo in photos)
            session.Click(session.Invoke(h => WindowTestSession.ActiveIn(h, GalleryGrid.kName)!.Find(Path.GetFileName(photo))!));
        // The chooser is still open with the photos marked but not added. Callers click "Add"
        // themselves, so they can inspect the grid first.
        return modal;
    }

    /// <summary>A two-tone square in the journey's Pictures folder, a different pair of colours per index.</summary>
    private string Photo(int index)
    {
        const int side = 128;
        var pixels = new byte[side * side * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Four bytes make a pixel, so i / 4 is the pixel and dividing by side gives its row.
            // Byte 32764 is pixel 8191 in row 63, still the top half; byte 32768 starts row 64 and
            // the bottom half. Index 0 gives 220, 120, 60 above 40, 160, 200. For index 2 the
            // third value is 60 + 240 = 300, which an unchecked byte cast wraps to 44.
            var top = i / 4 / side < side / 2;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = top
                ? ((byte)(220 - (index * 90)), (byte)120, (byte)(60 + (index * 120)), (byte)255)
                : ((byte)40, (byte)(160 - (index * 60)), (byte)200, (byte)255);
        }

        // The chooser names its tiles after the files, so this name is also what the tests look
        // up. Calling again with the same index overwrites the file.
        var path = Path.Combine(_journey.PicturesDir, $"photo-{index}.png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(new Texture(side, side, pixels)));
        return path;
    }
}
