/*
 * Starts the app with no peer listening and checks that it is up within 3.5 virtual seconds, reads
 * its shipped defaults and keeps its first event in storage.
 */
using Glimra.RemoteConfig;

namespace Glimra.Tests.Faults;

public sealed class ServicesDownAtStartTests
{
    [Fact]
    public void WithEveryPeerRefusingTheAppStartsOnItsDefaultsAndQueuesItsEvents()
    {
        using var app = new FaultyApp(Peers.Refused());

        var took = app.StartAndBootstrap(TimeSpan.FromSeconds(3.5));
        app.Host.AdvancePastHungWork(TimeSpan.FromSeconds(10)); // the collector's cycles fail meanwhile

        Assert.InRange(took, TimeSpan.Zero, TimeSpan.FromSeconds(3.5));
        Assert.Equal(0, app.Modals.QueueSize);
        var defaults = app.Composition.Container.Resolve<RemoteConfigDefaults>().GetDefaults();
        // Values are compared as text, so defaults of different types go through one check.
        foreach (var (key, value) in defaults)
            Assert.Equal(RemoteConfigDefaultsJson.TextOf(value), app.RemoteConfig.GetValue(key).StringValue);
        Assert.Contains("\"session_started\"", app.StoredEvents, StringComparison.Ordinal);
    }
}
