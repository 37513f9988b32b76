using Glimra.Desktop.Tests.Harness;
using Glimra.Desktop.Tests.Journeys;
using Glimra.Engine.Media;
using Glimra.Flow;
using Glimra.Picture;

using static Glimra.Desktop.Tests.Journeys.JourneySteps;

namespace Glimra.Desktop.Tests;

/// <summary>
/// Clicks sent through the window system with their press and release together, as a touchpad's
/// taps come: each kind of control counts them (buttons, a toggle, style tiles, a chooser's tiles,
/// the text field; the rating's stars in the rate-us journey), and keys tapped so count too.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClicksWindowTests : IDisposable
{
    private readonly AppJourney _journey = new();

    public void Dispose() => _journey.Dispose();

    [SkippableFact]
    public void APressAndReleaseSentTogetherClickTheMainScreensControlsAndTheChoosersTiles()
    {
        var photo = Path.Combine(_journey.PicturesDir, "photo-0.png");
        File.WriteAllBytes(photo, ImageCodec.EncodePng(new Texture(8, 8, [.. Enumerable.Repeat((byte)200, 8 * 8 * 4)])));
        using var session = _journey.StartAtTheMainScreen(450, 900);
        var main = session.Invoke(h => WindowTestSession.ActiveIn(h, nameof(MainScreen))!.GetComponent<MainScreen>()!);

        session.SystemClick(session.Invoke(_ => main.KeyPhraseInput.Field.Node));
        var editing = session.Invoke(h => h.Ui.EventSystem.Focused == main.KeyPhraseInput.Field);
        session.Type("foxes");
        // A key let go within the frame it was pressed in still counts. (The window library drops a
        // second press of a key with the same timestamp as the first, so the taps go a frame apart.)
        for (var i = 0; i < 2; i++)
        {
            SystemKeyboard.Tap(SystemKeyboard.kBackSpace);
            session.RunFrames(3);
        }

        var typed = session.Invoke(_ => main.KeyPhraseInput.Field.Text);
        session.SystemClick(session.Invoke(_ => main.CategoryWidget.Items[2].Node.Find("Border")!));
        var picked = session.Invoke(_ => main.CategoryWidget.Items[2].IsSelected);
        session.SystemClick(session.Invoke(h => WindowTestSession.ActiveIn(h, "AvatarsButton")!));
        session.RunUntil(h => Shown(h, nameof(Glimra.Avatars.PhotoFeatureModal)), frameLimit: 120);
        session.RunFrames(kTransitionFrames);
        session.SystemClick(session.Invoke(h => WindowTestSession.ActiveIn(h, "ConfirmButton")!));
        session.RunUntil(h => WindowTestSession.ActiveIn(h, Path.GetFileName(photo)) is not null, frameLimit: 300);
        session.RunFrames(10);
        session.SystemClick(session.Invoke(h => WindowTestSession.ActiveIn(h, Path.GetFileName(photo))!));
        session.RunFrames(5);
        session.Screenshot("quick-clicks-chooser-tile-marked");
        var marked = session.Invoke(h => WindowTestSession.ActiveIn(h, Path.GetFileName(photo))!.Find("Check")!.ActiveSelf);

        Assert.True(editing, "the prompt field took the focus");
        Assert.Equal("fox", typed);
        Assert.True(picked, "the third style was picked");
        Assert.True(marked, "the chooser's tile was marked");
    }

    [SkippableFact]
    public void APressAndReleaseSentTogetherPressTheOnboardingsButtonAndToggleItsSuggestion()
    {
        using var session = _journey.Start();
        session.RunUntil(h => Shown(h, nameof(GreetingModal)) && !Shown(h, "BootstrapScreen"), frameLimit: 3000);
        session.RunFrames(kTransitionFrames);

        session.SystemClick(session.Invoke(h => WindowTestSession.ActiveIn(h, "GetStartedButton")!));
        session.RunUntil(h => Shown(h, nameof(OnboardingPromptModal)), frameLimit: 300);
        session.RunFrames(kTransitionFrames);
        var tag = session.Invoke(h => WindowTestSession.ActiveIn(h, nameof(OnboardingPromptModal))!.GetComponentsInChildren<TagItem>().First());
        session.SystemClick(tag.Node);
        var on = session.Invoke(_ => tag.IsSelected);
        // Two taps in one burst are two clicks.
        var clicks = 0;
        session.Invoke(_ => tag.Node.GetComponent<Engine.UI.Button>()!.OnClick += () => clicks++);
        session.SystemClick(tag.Node, times: 2);

        Assert.True(on, "the suggestion was toggled on");
        Assert.Equal(2, session.Invoke(_ => clicks));
    }
}
