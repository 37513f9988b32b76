using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Input;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Desktop.Tests.Journeys;

/// <summary>
/// The real app on the embedded studio services: the start-up screen, then an interstitial and a
/// rewarded ad of the test network (asked for with the debug keys), watched to the end; then the
/// ad events and paid impressions the collector received.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdsJourneyTests
{
    [SkippableFact]
    public void TheAppStartsBehindItsProgressBarAndReportsAnInterstitialAndARewardedAd()
    {
        using var journey = new AppJourney();
        using var session = journey.Start();
        session.RunUntil(h => Active(h, "BootstrapScreen") is not null, frameLimit: 600);
        var progress = session.Invoke(h => Active(h, "ProgressText")!.GetComponent<Text>()!.Value);
        session.Screenshot("app-startup");
        Assert.EndsWith("%", progress, StringComparison.Ordinal);

        session.RunUntil(h => Active(h, "BootstrapScreen") is null && Active(h, "GreetingModal") is not null, frameLimit: 3000);
        // The interstitial is asked for when the network is ready and takes its load time to come:
        // let that much time pass, not a count of frames, which an idle window runs through quickly.
        var greeted = session.Invoke(h => h.Loop.Time);
        session.RunUntil(h => h.Loop.Time - greeted > 2 * new Desktop.Platform.TestAdNetworkOptions().LoadSeconds, frameLimit: 3000);

        session.PressKey(Key.F7);
        session.RunUntil(h => Active(h, "TestFullScreenAd") is not null, frameLimit: 120);
        session.RunFrames(10);
        Assert.Contains("Test interstitial", session.Invoke(WindowTestSession.TextsIn));
        session.Screenshot("app-test-interstitial");
        session.RunUntil(h => Active(h, "TestAdClose") is not null, frameLimit: 60 * 8);
        session.Click(session.Invoke(h => Active(h, "TestAdClose")!));
        session.RunUntil(h => Active(h, "TestFullScreenAd") is null, frameLimit: 60);

        session.PressKey(Key.F8);
        session.RunUntil(h => Active(h, "TestFullScreenAd") is not null, frameLimit: 120);
        session.RunFrames(10);
        Assert.Contains("Test rewarded ad", session.Invoke(WindowTestSession.TextsIn));
        session.Screenshot("app-test-rewarded");
        session.RunUntil(h => WindowTestSession.TextsIn(h).Any(t => t.StartsWith("Reward earned", StringComparison.Ordinal)), frameLimit: 60 * 12);
        session.Screenshot("app-test-rewarded-earned");
        session.Click(session.Invoke(h => Active(h, "TestAdClose")!));
        session.RunUntil(h => Active(h, "TestFullScreenAd") is null, frameLimit: 60);

        var studio = journey.Studio;
        studio.WaitForEvents(session, "applovin_rewarded_closed");
        foreach (var step in new[] { "applovin_inter_show", "applovin_inter_shown", "applovin_rewarded_show", "applovin_rewarded_shown" })
            Assert.Single(studio.Events(step));
        var paid = studio.Events("ad_impression");
        Assert.Equal(["Interstitial", "Rewarded"], paid.Select(e => e["ad_format"]).Where(f => f != "Banner"));
        Assert.All(paid, e => Assert.True(double.Parse(e["value"]!, System.Globalization.CultureInfo.InvariantCulture) > 0, $"revenue of {e["ad_format"]}"));
        Assert.Equal(paid.Select(e => e.Parameters.ToJsonString()), studio.Events("custom_ad_impression").Select(e => e.Parameters.ToJsonString()));
    }

    private static Node? Active(Desktop.Hosting.HostServices host, string name) => WindowTestSession.ActiveIn(host, name);
}
