using Glimra.Desktop.Hosting;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Input;
using Glimra.Picture;

namespace Glimra.Desktop.Tests.Journeys;

/// <summary>What a user does and sees in the journeys, a step at a time.</summary>
internal static class JourneySteps
{
    /// <summary>Long enough for a screen's or a modal's transition to finish.</summary>
    public const int kTransitionFrames = 45;

    public static bool Shown(HostServices host, string name) => WindowTestSession.ActiveIn(host, name) is not null;

    /// <summary>Clicks the shown node of that name and lets the transitions it starts finish.</summary>
    public static void ClickShown(WindowTestSession session, string name)
    {
        session.Click(session.Invoke(h => WindowTestSession.ActiveIn(h, name) ?? throw new InvalidOperationException($"Nothing named \"{name}\" is shown.")));
        session.RunFrames(kTransitionFrames);
    }

    /// <summary>Types the prompt on the main screen and picks the style at that place of the list, letting the tutorial's steps pass.</summary>
    public static MainScreen DescribeAndPickStyle(WindowTestSession session, string prompt, int style)
    {
        var main = session.Invoke(h => WindowTestSession.ActiveIn(h, nameof(MainScreen))!.GetComponent<MainScreen>()!);
        session.Click(session.Invoke(_ => main.KeyPhraseInput.Field.Node));
        session.Type(prompt);
        session.PressKey(Key.Enter);
        session.RunFrames(150);
        session.Click(session.Invoke(_ => main.CategoryWidget.Items[style].Node.Find("Border")!));
        session.RunFrames(80);
        return main;
    }

    /// <summary>The picture screen, once it shows its downloaded picture.</summary>
    public static PictureScreen ShownPicture(WindowTestSession session, int frameLimit = 600)
    {
        session.RunUntil(h => WindowTestSession.ActiveIn(h, nameof(PictureScreen))?.GetComponent<PictureScreen>()?.LoadedPicture is not null, frameLimit);
        session.RunFrames(10);
        return session.Invoke(h => WindowTestSession.ActiveIn(h, nameof(PictureScreen))!.GetComponent<PictureScreen>()!);
    }
}
