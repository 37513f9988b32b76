using Glimra.Testing;

namespace Glimra.Engine.Tests.Testing;

public sealed class LoopbackServerTests
{
    [Fact]
    public async Task AWaitForRequestsThatNeverComeFailsNamingWhatItWaitedFor()
    {
        // The 100 ms limit is real time, printed in the message as 00:00:00.1000000.
        using var server = new LoopbackServer(waitLimit: TimeSpan.FromMilliseconds(100));

        var error = await Assert.ThrowsAsync<TimeoutException>(() => server.WhenReceived(2));

        Assert.Equal($"2 requests did not reach the loopback server at {server.BaseUrl} within 00:00:00.1000000 of real time; 0 arrived.", error.Message);
    }

    // A limit that runs out before the wait is set up, as a short one can on a loaded machine, still ends the wait.
    [Fact]
    public async Task AWaitWhoseLimitRunsOutAtOnceStillFails()
    {
        using var server = new LoopbackServer(waitLimit: TimeSpan.Zero);

        var error = await Assert.ThrowsAsync<TimeoutException>(() => server.WhenReceived(1).WaitAsync(TimeSpan.FromSeconds(30)));

        Assert.StartsWith("1 request did not reach the loopback server", error.Message, StringComparison.Ordinal);
    }
}
