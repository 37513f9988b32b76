using Glimra.Testing;

namespace Glimra.Tests.Faults;

public sealed class LostAnswerTests
{
    // The HTTP stack resends a request at once when a pooled connection closes before the answer;
    // without that the next cycle would. Either way a batch the collector may have stored goes once more.
    [Fact]
    public void ABatchWhoseAnswerIsLostGoesOnceMoreAndNothingElseTwice()
    {
        using var peers = new LoopbackPeers();
        using var app = new FaultyApp(Peers.Refused(), peers.Point);
        app.StartAndBootstrap(TimeSpan.FromSeconds(10));
        app.Host.RunPastHungWork(() => peers.AcceptedEventNames().Contains("session_started"), TimeSpan.FromSeconds(30));
        app.Host.RunPastHungWork(() => app.Host.Loop.PendingExternalWork == 0, TimeSpan.FromSeconds(30));

        peers.Collector.Enqueue(LoopbackResponse.Drop());
        app.Analytics.TrackEvent("fault", "answer_lost");
        app.Host.RunPastHungWork(() => Carrying(peers, "fault_answer_lost") == 2, TimeSpan.FromSeconds(30));
        app.Analytics.TrackEvent("fault", "answered");
        app.Host.RunPastHungWork(() => Carrying(peers, "fault_answered") == 1, TimeSpan.FromSeconds(30));
        app.Host.AdvancePastHungWork(TimeSpan.FromSeconds(20));

        Assert.Equal(2, Carrying(peers, "fault_answer_lost"));
        Assert.Equal(1, Carrying(peers, "fault_answered"));
        Assert.DoesNotContain("fault_answer", app.StoredEvents, StringComparison.Ordinal);
    }

    private static int Carrying(LoopbackPeers peers, string eventName) =>
        peers.Collector.Requests.Count(r => r.BodyText.Contains($"\"{eventName}\"", StringComparison.Ordinal));
}
