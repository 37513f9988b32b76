/*
 * Runs the whole app in a window and drives it as a player would, with key presses, clicks and
 * waits for named scene nodes to become active. The one test is a chain in which each wait is the
 * precondition of the next step: the start-up screen has to give way to the greeting before an ad
 * key is pressed, and the first ad has to be gone before the second is asked for. Scene state is
 * read inside session.Invoke callbacks, and the two helpers at the end only shorten those reads.
 */
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Input;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Desktop.Tests;

/// <summary>The real app on the embedded studio services: the start-up screen, then test ads asked for with the debug keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class AppStartAndAdsWindowTests
{
    [SkippableFact]
    public void The_app_starts_behind_its_progress_bar_and_shows_test_ads_on_demand()
    {
        using var session = WindowTestSession.Start(App.AppScene.Setup);
        session.RunUntil(h => Active(h, "BootstrapScreen") is not null, frameLimit: 600);
        var progress = session.Invoke(h => Active(h, "ProgressText")!.GetComponent<Text>()!.Value);
        session.Screenshot("app-startup");
        Assert.EndsWith("%", progress, StringComparison.Ordinal);

        // Both halves are needed: the start-up screen may be gone for some frames before the
        // greeting is up.
        session.RunUntil(h => Active(h, "BootstrapScreen") is null && Active(h, "GreetingModal") is not null, frameLimit: 3000);
        session.RunFrames(30);

        session.PressKey(Key.F7);
        session.RunUntil(h => Active(h, "TestFullScreenAd") is not null, frameLimit: 120);
        session.RunFrames(10);
        // The texts form a list, so Contains wants one text equal to this string, not merely one
        // that includes it.
        Assert.Contains("Test interstitial", session.Invoke(h => VisibleTexts(h)));
        session.Screenshot("app-test-interstitial");
        // The close button is awaited apart from the ad because it is not taken to be there from
        // the first frame. The limit is 480 frames.
        session.RunUntil(h => Active(h, "TestAdClose") is not null, frameLimit: 60 * 8);
        session.Click(session.Invoke(h => Active(h, "TestAdClose")!));
        session.RunUntil(h => Active(h, "TestFullScreenAd") is null, frameLimit: 60);

        session.PressKey(Key.F8);
        session.RunUntil(h => Active(h, "TestFullScreenAd") is not null, frameLimit: 120);
        session.RunFrames(10);
        Assert.Contains("Test rewarded ad", session.Invoke(h => VisibleTexts(h)));
        session.Screenshot("app-test-rewarded");
        session.RunUntil(h => VisibleTexts(h).Any(t => t.StartsWith("Reward earned", StringComparison.Ordinal)), frameLimit: 60 * 12);
        session.Screenshot("app-test-rewarded-earned");
        session.Click(session.Invoke(h => Active(h, "TestAdClose")!));
        session.RunUntil(h => Active(h, "TestFullScreenAd") is null, frameLimit: 60);
    }

    private static Node? Active(Desktop.Hosting.HostServices host, string name) => WindowTestSession.ActiveIn(host, name);

    private static List<string> VisibleTexts(Desktop.Hosting.HostServices host) => WindowTestSession.TextsIn(host);
}
