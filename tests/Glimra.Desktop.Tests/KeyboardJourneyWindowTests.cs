/*
 * Walks the app through its screens with key presses and typed text, and checks what each key did.
 * TabTo moves the focus until the selected node, or one of its ancestors, matches, and Press sends
 * a key and runs the transition frames. Each step starts from the focus and the screen the step
 * before it left, so the steps can't be reordered. What has to be seen midway is kept in locals
 * and asserted at the end, after the whole walk.
 */
using Glimra.Desktop.Tests.Harness;
using Glimra.Desktop.Tests.Journeys;
using Glimra.Engine.Input;
using Glimra.Engine.Scene;
using Glimra.Flow;
using Glimra.Picture;

using static Glimra.Desktop.Tests.Journeys.JourneySteps;

namespace Glimra.Desktop.Tests;

/// <summary>
/// The app with the keyboard alone: Tab to a control (the ring shows where the focus is), Enter or
/// Space to press it, arrows along a row, typing into the prompt, Esc as the phone's back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardJourneyWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's journey.
    /// The session is a using local of the test, so it closes before Dispose ends the journey.
    /// </summary>
    private readonly AppJourney _journey = new();

    public void Dispose() => _journey.Dispose();

    [SkippableFact]
    public void AFirstStartGoesThroughOnboardingTutorialPictureSaveShareAndRatingByKeyboardAlone()
    {
        using var session = _journey.Start();
        // Both halves are needed: the greeting may already be active while the start-up screen is
        // still there.
        session.RunUntil(h => Shown(h, nameof(GreetingModal)) && !Shown(h, "BootstrapScreen"), frameLimit: 3000);
        session.RunFrames(kTransitionFrames);

        TabTo(session, "GetStartedButton");
        session.Screenshot("keyboard-1-greeting");
        Press(session, Key.Enter);

        // Found by component, as this step needs just some tag and not a particular one.
        TabTo(session, n => n.GetComponent<TagItem>() is not null);
        Press(session, Key.Space);
        // The focus may sit on a child of the tag, so the tag is looked up through the parents.
        // With nothing selected the chain gives null, and the comparison turns that into false.
        var tagPicked = session.Invoke(h => Selected(h)?.GetComponentInParent<TagItem>()?.IsSelected == true);
        session.Screenshot("keyboard-2-prompt-tag");
        TabTo(session, "ContinueButton");
        Press(session, Key.Enter);

        TabTo(session, "ContinueButton");
        session.Screenshot("keyboard-3-style");
        Press(session, Key.Enter);
        // The main screen can count as shown while the style modal still lies over it, so the
        // modal's absence is awaited too.
        session.RunUntil(h => Shown(h, nameof(MainScreen)) && !Shown(h, nameof(OnboardingStyleModal)), frameLimit: 600);
        session.RunFrames(kTransitionFrames);

        var main = session.Invoke(h => WindowTestSession.ActiveIn(h, nameof(MainScreen))!.GetComponent<MainScreen>()!);
        // No Tab or click comes before this, so the field can only have the focus if typing gave
        // it or the screen already had.
        session.Type("A red fox in fresh snow");
        var typedWithoutAClick = session.Invoke(_ => main.KeyPhraseInput.Field.IsFocused);
        session.PressKey(Key.Enter);
        session.RunFrames(150);
        var tiles = session.Invoke(_ => main.CategoryWidget.Items.Select(i => i.Node).ToList());
        // Only a tile of this screen's own category list matches. A node outside any tile gives
        // null, which is not in the list, so Tab goes on.
        TabTo(session, n => tiles.Contains(n.GetComponentInParent<CategoryUIItem>()?.Node!));
        Press(session, Key.Right);
        session.Screenshot("keyboard-4-main-style");
        Press(session, Key.Enter);
        session.RunFrames(80);
        var picked = session.Invoke(_ => main.CategoryWidget.Items.Count(i => i.IsSelected));
        TabTo(session, "GenerateButton");
        session.Screenshot("keyboard-5-main-generate");
        // PressKey without the transition frames is enough here, as ShownPicture does its own
        // waiting for the loaded picture.
        session.PressKey(Key.Enter);
        var picture = ShownPicture(session);

        TabTo(session, "SaveButton");
        session.Screenshot("keyboard-7-picture-save");
        Press(session, Key.Enter);
        session.RunUntil(_ => _journey.SavedPictures().Length == 1, frameLimit: 600);
        session.RunUntil(h => !Shown(h, nameof(UI.InfoAlert)), frameLimit: 400);

        TabTo(session, "ShareButton");
        Press(session, Key.Space);
        session.RunUntil(h => Shown(h, "ShareSheet"), frameLimit: 120);
        TabTo(session, "Open folder");
        session.Screenshot("keyboard-8-share-sheet");
        Press(session, Key.Escape);
        var sheetClosed = session.Invoke(h => !Shown(h, "ShareSheet"));

        // The rating is asked for on every third picture.
        for (var i = 0; i < 2; i++)
        {
            // The old picture is remembered because LoadedPicture may still hold it, or be null,
            // while the new one is on its way. Only a different, non-null picture ends the wait.
            // The generated picture and these two make three.
            var before = session.Invoke(_ => picture.LoadedPicture);
            TabTo(session, "RegenerateButton");
            Press(session, Key.Enter);
            session.RunUntil(_ => picture.LoadedPicture is { } shown && shown != before, frameLimit: 600);
        }

        session.RunUntil(h => Shown(h, nameof(RateUsModal)), frameLimit: 300);
        session.RunFrames(kTransitionFrames);
        int? Rating() => session.Invoke(h => WindowTestSession.ActiveIn(h, "Stars")?.GetComponent<StarGroup>()?.CurrentValue);
        var offered = Rating();
        // From Star1, two presses of Right should reach Star3, and Space then sets the rating
        // there. The value offered beforehand was read first, so the test can tell that Space
        // changed it.
        TabTo(session, "Star1");
        Press(session, Key.Right);
        Press(session, Key.Right);
        var starFocused = session.Invoke(h => Selected(h)?.Name);
        Press(session, Key.Space);
        var rating = Rating();
        session.Screenshot("keyboard-6-rate-us");
        Press(session, Key.Escape);
        // The modal must be gone before the next Esc, which is meant for the picture screen
        // beneath it.
        session.RunUntil(h => !Shown(h, nameof(RateUsModal)), frameLimit: 300);

        Press(session, Key.Escape);
        session.RunUntil(h => !Shown(h, nameof(PictureScreen)), frameLimit: 300);
        session.RunFrames(kTransitionFrames);
        Press(session, Key.Escape);
        session.Screenshot("keyboard-9-back-on-main");

        Assert.True(tagPicked, "Space picked a suggested prompt");
        Assert.True(typedWithoutAClick, "typing on the main screen went into the prompt");
        Assert.Equal(1, picked);
        Assert.NotNull(picture);
        Assert.Equal("Star3", starFocused);
        Assert.NotEqual(offered, rating);
        Assert.True(sheetClosed, "Esc closed the share sheet");
        Assert.True(session.Invoke(h => Shown(h, nameof(MainScreen))), "back on the main screen, and Esc there quits nothing");
    }

    [SkippableFact]
    public void EscClosesEachKindOfModalAndSheetAsItsCloseButtonDoesAndNeverQuits()
    {
        using var session = _journey.StartAtTheMainScreen(450, 900);
        var closed = new List<string>();

        // Opens something by its button, closes it with Esc and waits until it is gone. The name
        // is added last, so the list holds what closed, in order.
        void OpenAndEscape(string opener, string shown)
        {
            TabTo(session, opener);
            Press(session, Key.Enter);
            session.RunUntil(h => Shown(h, shown), frameLimit: 300);
            session.RunFrames(kTransitionFrames);
            session.Screenshot($"keyboard-esc-{shown}");
            Press(session, Key.Escape);
            session.RunUntil(h => !Shown(h, shown), frameLimit: 300);
            session.RunFrames(kTransitionFrames);
            closed.Add(shown);
        }

        // Esc with nothing open comes first: the steps after it only work if the app is still
        // running.
        Press(session, Key.Escape);
        OpenAndEscape("AddPhotoButton", nameof(AddPhotoBottomScreen));
        OpenAndEscape("AvatarsButton", nameof(Glimra.Avatars.PhotoFeatureModal));
        // The helper has just closed this modal, so it is opened again and left open, because the
        // gallery is reached from its ConfirmButton.
        TabTo(session, "AvatarsButton");
        Press(session, Key.Enter);
        session.RunUntil(h => Shown(h, nameof(Glimra.Avatars.PhotoFeatureModal)), frameLimit: 300);
        session.RunFrames(kTransitionFrames);
        OpenAndEscape("ConfirmButton", Desktop.Platform.GalleryGrid.kName);
        // Read before the next Esc, which closes the modal as well.
        var modalStays = session.Invoke(h => Shown(h, nameof(Glimra.Avatars.PhotoFeatureModal)));
        Press(session, Key.Escape);
        session.RunUntil(h => !Shown(h, nameof(Glimra.Avatars.PhotoFeatureModal)), frameLimit: 300);
        Press(session, Key.Escape);

        Assert.Equal([nameof(AddPhotoBottomScreen), nameof(Glimra.Avatars.PhotoFeatureModal), Desktop.Platform.GalleryGrid.kName], closed);
        Assert.True(modalStays, "Esc in the chooser closed the chooser only");
        Assert.True(session.Invoke(h => Shown(h, nameof(MainScreen))));
    }

    /// <summary>
    /// Null when nothing has the focus, as callers must expect.
    /// </summary>
    private static Node? Selected(Hosting.HostServices host) => host.Ui.EventSystem.Selected?.Node;

    private static void Press(WindowTestSession session, Key key)
    {
        session.PressKey(key);
        session.RunFrames(kTransitionFrames);
    }

    private static void TabTo(WindowTestSession session, string name) =>
        TabTo(session, n => n.Name == name, name);

    /// <summary>Presses Tab until the focus is on a control that matches (or inside one that does).</summary>
    private static void TabTo(WindowTestSession session, Func<Node, bool> wanted, string? what = null)
    {
        for (var i = 0; i < 40; i++)
        {
            // The check comes before the key press, so a control that already has the focus is
            // accepted without moving on.
            if (session.Invoke(h => Selected(h) is { } node && Ancestry(node).Any(wanted)))
            {
                session.RunFrames(2);
                return;
            }

            session.PressKey(Key.Tab);
        }

        throw new InvalidOperationException($"Tab never reached {what ?? "the control"}; it stopped at {session.Invoke(h => Selected(h)?.Name)}.");
    }

    /// <summary>
    /// Yields the node itself first, then each parent up to the root. It is lazy, so it has to be
    /// enumerated inside the Invoke call, as Any does in TabTo.
    /// </summary>
    private static IEnumerable<Node> Ancestry(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            yield return n;
    }
}
