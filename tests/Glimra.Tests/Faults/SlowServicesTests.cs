/*
 * Checks the start-up against peers that are late and peers that stay silent: a two-second delay
 * still ends on the fetched configuration, while silence ends on the default.
 */
using Glimra.Testing;

namespace Glimra.Tests.Faults;

public sealed class SlowServicesTests
{
    [Fact]
    public void WithEveryAnswerTwoSecondsLateTheStartUpEndsOnTheFetchedConfiguration()
    {
        using var peers = new LoopbackPeers();
        // The with expression keeps each server's proper answer and adds the delay alone.
        foreach (var server in peers.All)
            server.DefaultResponse = server.DefaultResponse with { Delay = TimeSpan.FromSeconds(2) };
        using var app = new FaultyApp(Peers.Refused(), peers.Point);

        app.StartAndBootstrap(TimeSpan.FromSeconds(30));

        Assert.Equal(7, app.RemoteConfig.GetValue("rateUsCloseButtonDelay").LongValue);
        Assert.Equal(0, app.Modals.QueueSize);
    }

    [Fact]
    public void WithPeersThatNeverAnswerTheStartUpStillEnds()
    {
        var never = new TaskCompletionSource();
        using var peers = new LoopbackPeers();
        foreach (var server in peers.All)
            server.DefaultResponse = server.DefaultResponse with { Gate = never.Task };
        using var app = new FaultyApp(Peers.Refused(), peers.Point);

        app.Composition.Start();
        app.Host.RunPastHungWork(() => app.Bootstrapped, TimeSpan.FromSeconds(60));

        // The held-back answer carries 7, so 0 shows that the start-up went on without it.
        Assert.Equal(0, app.RemoteConfig.GetValue("rateUsCloseButtonDelay").LongValue);
        never.SetResult();
    }
}
