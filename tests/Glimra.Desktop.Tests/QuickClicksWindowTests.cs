using Glimra.Desktop.Tests.Harness;
using Glimra.Desktop.Tests.Journeys;
using Glimra.Picture;

using static Glimra.Desktop.Tests.Journeys.JourneySteps;

namespace Glimra.Desktop.Tests;

/// <summary>Clicks sent through the window system with their press and release together, as a touchpad's taps come.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClicksWindowTests : IDisposable
{
    private readonly AppJourney _journey = new();

    public void Dispose() => _journey.Dispose();

    [SkippableFact]
    public void APressAndReleaseSentTogetherClickTheMainScreensControls()
    {
        using var session = _journey.StartAtTheMainScreen(450, 900);
        var main = session.Invoke(h => WindowTestSession.ActiveIn(h, nameof(MainScreen))!.GetComponent<MainScreen>()!);

        session.SystemClick(session.Invoke(_ => main.KeyPhraseInput.Field.Node));
        var editing = session.Invoke(h => h.Ui.EventSystem.Focused == main.KeyPhraseInput.Field);
        session.SystemClick(session.Invoke(_ => main.CategoryWidget.Items[2].Node.Find("Border")!));
        var picked = session.Invoke(_ => main.CategoryWidget.Items[2].IsSelected);
        session.SystemClick(session.Invoke(h => WindowTestSession.ActiveIn(h, "AvatarsButton")!));
        session.RunUntil(h => Shown(h, nameof(Glimra.Avatars.PhotoFeatureModal)), frameLimit: 120);
        session.RunFrames(kTransitionFrames);
        session.Screenshot("quick-clicks-avatars-opened");

        Assert.True(editing, "the prompt field took the focus");
        Assert.True(picked, "the third style was picked");
    }
}
