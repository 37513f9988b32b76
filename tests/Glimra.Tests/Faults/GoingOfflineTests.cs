/*
 * Takes a running app offline and back, and checks that events tracked meanwhile are stored, then
 * accepted once and in order. The test switches both the reachability flag and the peers' answers,
 * since the app watches the one and talks to the other. WhenIdle separates the phases, so that no
 * request straddles a change of answer.
 */
using Glimra.Frame.Signals;
using Glimra.Frame;
using Glimra.Testing;

namespace Glimra.Tests.Faults;

public sealed class GoingOfflineTests
{
    public static TheoryData<string> CollectorOutages => ["503", "dropped", "silent"];

    [Theory]
    [MemberData(nameof(CollectorOutages))]
    public void EventsTrackedWhileOfflineQueueAndEachGoesOutOnceWhenThePeersReturn(string outage)
    {
        // Holds back the silent collector's answers until the end of the test.
        var never = new TaskCompletionSource();
        using var peers = new LoopbackPeers();
        using var app = new FaultyApp(Peers.Refused(), peers.Point);
        var network = new List<(bool Connected, long Frame)>();
        // The frame is recorded as well, to check that the loss is signalled in the very next
        // frame.
        app.Bus.Subscribe<AppNetworkStatusChangeSignal>(s => network.Add((s.IsConnected, app.Host.Loop.FrameCount)));
        app.StartAndBootstrap(TimeSpan.FromSeconds(10));
        app.Host.Advance(TimeSpan.FromSeconds(5));

        WhenIdle(app);
        var before = app.Host.Loop.FrameCount;
        peers.Status.DefaultResponse = LoopbackResponse.Empty(500);
        peers.AnswerCollector(outage switch
        {
            "503" => LoopbackResponse.Empty(503),
            "dropped" => LoopbackResponse.Drop(),
            _ => LoopbackResponse.Empty() with { Gate = never.Task },
        }, accepting: false);
        app.Reachability.IsReachable = false;
        app.Host.RunFrames(1);
        Assert.Equal([(false, before + 1)], network);

        var tracked = Enumerable.Range(0, 12).Select(i => $"fault_offline_{i}").ToList();
        foreach (var name in tracked)
        {
            app.Analytics.TrackEvent("fault", name["fault_".Length..]);
            // Twelve events 1.5 s apart cover 18 s, so tracking and failing sends overlap.
            app.Host.AdvancePastHungWork(TimeSpan.FromSeconds(1.5));
        }

        app.Host.Advance(TimeSpan.FromSeconds(1));
        // The quotes keep fault_offline_1 from matching inside fault_offline_10.
        Assert.All(tracked, name => Assert.Contains($"\"{name}\"", app.StoredEvents, StringComparison.Ordinal));
        Assert.Empty(peers.AcceptedEventNames().Intersect(tracked));

        WhenIdle(app);
        peers.Status.DefaultResponse = LoopbackResponse.Json("""{"status":"ok"}""");
        peers.AnswerCollector(LoopbackResponse.Empty(), accepting: true);
        app.Reachability.IsReachable = true;
        app.Host.RunPastHungWork(() => network.Count == 2, TimeSpan.FromSeconds(8));
        Assert.True(network[1].Connected);
        app.Host.RunPastHungWork(() => tracked.All(peers.AcceptedEventNames().Contains), TimeSpan.FromSeconds(40));
        WhenIdle(app);
        // Ten more seconds give a wrongly repeated batch time to arrive.
        app.Host.AdvancePastHungWork(TimeSpan.FromSeconds(10));

        var accepted = peers.AcceptedEventNames();
        // Comparing whole lists catches a lost, a doubled and a misplaced event at once.
        Assert.Equal(tracked, accepted.Where(tracked.Contains));
        Assert.DoesNotContain("fault_offline", app.StoredEvents, StringComparison.Ordinal);
        never.SetResult();
    }

    // Nothing in flight: every request after this point sees what the test sets now.
    private static void WhenIdle(FaultyApp app) =>
        app.Host.RunPastHungWork(() => app.Host.Loop.PendingExternalWork == 0, TimeSpan.FromSeconds(30));
}
