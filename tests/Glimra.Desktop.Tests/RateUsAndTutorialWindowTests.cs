using Glimra.Desktop.App;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Input;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.Flow;
using Glimra.Picture;

namespace Glimra.Desktop.Tests;

/// <summary>
/// The whole app in the real window, on its embedded services, for a user past the onboarding:
/// the main-screen tutorial step by step, then the rate-us modal on the third picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RateUsAndTutorialWindowTests
{
    private const int kTransitionFrames = 45;

    [SkippableFact]
    public void A_first_run_is_guided_through_the_main_screen_and_asked_for_a_rating_on_the_third_picture()
    {
        var dataDir = Directory.CreateTempSubdirectory("glimra-rateus-").FullName;
        // Past the onboarding already, so the run goes straight to the main screen.
        using (var preferences = new SqlitePreferences(Path.Combine(dataDir, SqlitePreferences.FileName)))
            preferences.SetInt("ONBOARDING/SHOWN", 1);
        using var session = WindowTestSession.Start(AppScene.Setup, new DesktopOptions { DataDir = dataDir });

        session.RunUntil(h => IsShown(h, "MainScreen") && !IsShown(h, "BootstrapScreen") && Styles(h).Items.Count > 0, frameLimit: 1200);
        session.RunFrames(kTransitionFrames);
        session.Screenshot("tutorial-1-prompt");
        var promptStep = session.Invoke(h => (Tutorial(h).PopoverPresenter.CurrentPopover, Group(h, "Styles").Alpha));

        session.Click(session.Find("PromptField"));
        session.Type("A red fox in fresh snow");
        session.PressKey(Key.Enter);
        session.RunFrames(150);
        session.Screenshot("tutorial-2-style");
        var styleStep = session.Invoke(h => (Tutorial(h).PopoverPresenter.CurrentPopover, Group(h, "Styles").Alpha));

        session.Click(session.Invoke(h => Styles(h).Items[1].Node.Find("Border")!));
        session.RunFrames(80);
        session.Screenshot("tutorial-3-generate");
        var generateStep = session.Invoke(h => (Tutorial(h).PopoverPresenter.CurrentPopover, Group(h, "GenerateButton").Alpha));

        session.Click(session.Find("GenerateButton"));
        session.RunUntil(h => IsShown(h, "PictureScreen"), frameLimit: 600);
        for (var picture = 2; picture <= 3; picture++)
        {
            session.RunFrames(kTransitionFrames);
            session.Click(session.Invoke(h => h.Loop.Scene.Root.Find("PictureScreen")!.Find("RegenerateButton")!));
        }

        session.RunUntil(h => IsShown(h, "RateUsModal"), frameLimit: 600);
        session.RunFrames(kTransitionFrames);
        session.Screenshot("rate-us");
        session.Click(session.Find("Star3"));
        session.RunFrames(10);
        session.Screenshot("rate-us-three-stars");
        var frame = session.Capture();
        var lit = session.Invoke(h => h.Ui.ScreenRect(WindowTestSession.FindIn(h, "Star3").RectTransform).Center);
        var unlit = session.Invoke(h => h.Ui.ScreenRect(WindowTestSession.FindIn(h, "Star4").RectTransform).Center);

        Assert.Equal((MainTutorialPopover.PROMPT, 0.15f), promptStep);
        Assert.Equal(MainTutorialPopover.CATEGORY, styleStep.CurrentPopover);
        Assert.Equal(1, styleStep.Alpha, 2);
        Assert.Equal((MainTutorialPopover.GENERATE, 1f), generateStep);
        Assert.True(frame[(int)lit.X, (int)lit.Y].B > 0.6f, $"the third star is lit, got {frame[(int)lit.X, (int)lit.Y]}");
        Assert.True(Brightness(frame[(int)unlit.X, (int)unlit.Y]) < 0.35f, $"the fourth star is not, got {frame[(int)unlit.X, (int)unlit.Y]}");

        session.Click(session.Find("RateButton"));
        session.RunUntil(h => !IsShown(h, "RateUsModal"), frameLimit: 120);
        Assert.Equal(1, session.Invoke(h => h.Loop.Scene.Root.Find("RateUsModal") is null ? 1 : 0));
    }

    private static bool IsShown(HostServices host, string name) => host.Loop.Scene.Root.Find(name) is { ActiveInHierarchy: true };

    private static MainScreenTutorial Tutorial(HostServices host) =>
        WindowTestSession.FindIn(host, "MainScreen").GetComponentInChildren<MainScreenTutorial>()!;

    private static CategoryWidget Styles(HostServices host) =>
        WindowTestSession.FindIn(host, "MainScreen").GetComponentInChildren<CategoryWidget>()!;

    private static CanvasGroup Group(HostServices host, string name) =>
        WindowTestSession.FindIn(host, "MainScreen").Find(name)!.GetComponent<CanvasGroup>()!;

    private static float Brightness(Color color) => (color.R + color.G + color.B) / 3;
}
