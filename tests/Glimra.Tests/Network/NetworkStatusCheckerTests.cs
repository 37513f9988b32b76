/*
 * Checks how the connectivity checker combines device reachability with HTTP probes: lost
 * reachability turns the answer false, and a successful probe turns it true again. Each test
 * builds its own host loop, loopback server and checker through Make, then moves time with
 * RunFrames, Advance or RunUntil. Listener calls collect in the changes list, so a test can
 * compare the exact sequence of transitions as well as the current answer. The checker starts out
 * connected, which is why a first success reports nothing.
 */
using Glimra.Engine.Device;
using Glimra.Network;
using Glimra.Testing;

namespace Glimra.Tests.Network;

public class NetworkStatusCheckerTests
{
    /// <summary>
    /// Begins online, so a test starts from the connected case and flips the property while the
    /// checker runs.
    /// </summary>
    private sealed class Reachability : INetworkReachability
    {
        public bool IsReachable { get; set; } = true;
    }

    /// <summary>
    /// The 7 is the number of seconds between periodic probes, which the waits in the tests are
    /// built around. The listener is added before Start, so early transitions are recorded too.
    /// </summary>
    private static (NetworkStatusChecker Checker, List<bool> Changes) Make(HeadlessHost host, LoopbackServer server, Reachability reachability)
    {
        var checker = new NetworkStatusChecker(5, 7, server.BaseUrl + "/status", reachability, host.Loop);
        var changes = new List<bool>();
        checker.AddStatusChangeListener(changes.Add);
        return (checker, changes);
    }

    // Starts it and lets its probe come back, so that nothing is in flight when the network drops.
    private static void StartAndLetTheProbeReturn(HeadlessHost host, LoopbackServer server, NetworkStatusChecker checker)
    {
        // Counted before Start and relative to earlier requests, so the helper also works for a
        // second start: with one request already served it waits for two. The pending-work
        // condition waits until the response has been handled, not merely until the request has
        // arrived.
        var probes = server.Requests.Count + 1;
        checker.Start();
        host.RunUntil(() => server.Requests.Count == probes && host.Loop.PendingExternalWork == 0);
    }

    [Fact]
    public void GoingOfflineTurnsTheAnswerFalseWithinAFrameAndOnlyAProbeTurnsItBack()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        var reachability = new Reachability();
        var (checker, changes) = Make(host, server, reachability);
        StartAndLetTheProbeReturn(host, server, checker);
        Assert.True(checker.IsConnected);

        reachability.IsReachable = false;
        host.RunFrames(1);
        Assert.False(checker.IsConnected);
        Assert.Equal([false], changes);

        // Back online: nothing changes until the next periodic probe, 7 s after the first.
        reachability.IsReachable = true;
        // 6.5 s stays short of the 7 s period, so the answer must still be false. The further
        // second allowed below takes the clock past 7 s, where the second probe restores it.
        host.Advance(TimeSpan.FromSeconds(6.5));
        Assert.False(checker.IsConnected);
        host.RunUntil(() => checker.IsConnected, TimeSpan.FromSeconds(1));
        Assert.Equal(2, server.Requests.Count);
        Assert.Equal([false, true], changes);
        checker.Stop();
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(404, false)]
    [InlineData(200, true)]
    public void AProbeSucceedsOnlyOnASuccessfulResponse(int status, bool expected)
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer { DefaultResponse = LoopbackResponse.Empty(status) };
        var (checker, _) = Make(host, server, new Reachability());
        // The checker is already connected, so the 500 and 404 cases show that a failed probe
        // turns the answer false, while 200 leaves it true. The probe runs directly, without
        // Start.
        Assert.Equal(expected, host.RunUntil(checker.TestActualConnection(-1)));
        Assert.Equal(expected, checker.IsConnected);
        Assert.Equal("/status", server.Requests[0].Target);
    }

    [Fact]
    public void RepeatedSuccessCallsListenersOnceAndARefusedConnectionCountsAsOffline()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        var (checker, changes) = Make(host, server, new Reachability());
        host.RunUntil(checker.TestActualConnection(3));
        host.RunUntil(checker.TestActualConnection(3));
        Assert.Empty(changes); // it started connected

        int port;
        // Disposing the server closes its port, so a connection to it is refused and no HTTP
        // response comes back. The probe must then finish with false rather than throw.
        using (var gone = new LoopbackServer())
            port = gone.Port;
        var refused = new NetworkStatusChecker(5, 7, $"http://127.0.0.1:{port}/status", new Reachability(), host.Loop);
        Assert.False(host.RunUntil(refused.TestActualConnection(3)));
    }

    [Fact]
    public void StopThenStartProbesAgainAtOnce()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        var (checker, _) = Make(host, server, new Reachability());
        checker.Start();
        // Waits just for the request to arrive, so Stop may come while the response is still under
        // way. The 10 s pause is longer than the 7 s period, and the count is read after it so
        // that the final assertion measures the request made by the new Start.
        host.RunUntil(server.WhenReceived(1));
        checker.Stop();
        host.Advance(TimeSpan.FromSeconds(10));
        var before = server.Requests.Count;

        checker.Start();
        host.RunUntil(server.WhenReceived(before + 1));
        Assert.Equal(before + 1, server.Requests.Count);
        checker.Stop();
    }

    [Fact]
    public void StoppedItNoLongerWatchesReachabilityAndStartedAgainItDoes()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        var reachability = new Reachability();
        var (checker, changes) = Make(host, server, reachability);
        StartAndLetTheProbeReturn(host, server, checker);
        checker.Stop();

        reachability.IsReachable = false;
        // A running checker notices a drop within one frame, so three unchanged frames show that
        // Stop ended the watching.
        host.RunFrames(3);
        Assert.True(checker.IsConnected);
        Assert.Empty(changes);

        // Started again (online, its probe back), it notices the next drop within a frame.
        reachability.IsReachable = true;
        StartAndLetTheProbeReturn(host, server, checker);
        reachability.IsReachable = false;
        host.RunFrames(1);
        Assert.False(checker.IsConnected);
        Assert.Equal([false], changes);
        checker.Stop();
    }
}
