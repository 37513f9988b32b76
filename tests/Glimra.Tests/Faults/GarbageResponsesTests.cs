/*
 * Runs the app against loopback peers whose answers are broken and checks that the configuration,
 * the event queue and the location come through it. A test swaps one peer's answer for one built
 * by Garbage.Of, then drives a FaultyApp on its virtual clock and reads the outcome from the app,
 * its stored events or the requests the peer recorded. The configuration test starts two apps in
 * turn on one MemoryPreferences, so that whatever the first run stored meets the second.
 */
using System.Globalization;
using CorvelSdk;
using Glimra.Engine.Storage;
using Glimra.Testing;

namespace Glimra.Tests.Faults;

public sealed class GarbageResponsesTests
{
    private const string CacheKey = "@CORVEL_SDK/TUNEKIT/FC";
    private const string FetchTimeKey = "@CORVEL_SDK/TUNEKIT/FT";
    /// <summary>
    /// The value tells which source is in force: 0 is the shipped default, 5 this cache and 7 the
    /// peer's proper configuration.
    /// </summary>
    private const string CachedConfig =
        """{"remote_config":{"parameters":[{"id":1,"key":"rateUsCloseButtonDelay","value":5,"description":null,"conditions":[]}],"conditions":[]},"experiments":[]}""";

    /// <summary>
    /// Pairs each kind with an empty and a filled cache, so five kinds make ten cases.
    /// </summary>
    public static TheoryData<string, bool> ConfigCases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var kind in Garbage.Kinds)
        {
            cases.Add(kind, false);
            cases.Add(kind, true);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(ConfigCases))]
    public void AGarbledConfigurationLeavesTheDefaultsOrTheCacheInForceNowAndNextRun(string kind, bool cached)
    {
        var preferences = new MemoryPreferences();
        using var peers = new LoopbackPeers();
        peers.Config.DefaultResponse = Garbage.Of(kind, LoopbackPeers.ConfigJson);
        var expected = cached ? 5 : 0;
        using (var app = new FaultyApp(Peers.Refused(), peers.Point, preferences))
        {
            if (cached)
            {
                preferences.SetString(CacheKey, CachedConfig);
                // Two hours make the cache stale, so the app asks the peer and meets the garbled
                // answer. It is written after the app is built, whose clock it needs, but before
                // the start that reads it.
                preferences.SetString(FetchTimeKey, (app.Host.Clock.GetUtcNow() - TimeSpan.FromHours(2)).ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
            }

            app.StartAndBootstrap(TimeSpan.FromSeconds(10));
            app.Host.Advance(TimeSpan.FromSeconds(5));

            Assert.Equal(expected, app.RemoteConfig.GetValue("rateUsCloseButtonDelay").LongValue);
            Assert.Equal(0, app.Modals.QueueSize);
            if (cached)
                Assert.Equal(CachedConfig, preferences.GetString(CacheKey));
        }

        // The next start, within the hour, must not be held to the garbled answer either.
        peers.Config.DefaultResponse = LoopbackResponse.Json(LoopbackPeers.ConfigJson);
        // The preferences carry over, so 7 shows that neither the garbled answer nor the old cache
        // was taken for a fresh one.
        using (var again = new FaultyApp(Peers.Refused(), peers.Point, preferences))
        {
            again.StartAndBootstrap(TimeSpan.FromSeconds(10));
            Assert.Equal(7, again.RemoteConfig.GetValue("rateUsCloseButtonDelay").LongValue);
        }

    }

    [Theory]
    [MemberData(nameof(Garbage.Refusals), MemberType = typeof(Garbage))]
    public void AGarbledCollectorAnswerKeepsTheQueueUntilAProperOneComes(string kind)
    {
        using var peers = new LoopbackPeers();
        using var app = new FaultyApp(Peers.Refused(), peers.Point);
        // With accepting false the server still records these requests, but AcceptedEventNames
        // leaves them out.
        peers.AnswerCollector(Garbage.Of(kind, "{}"), accepting: false);

        app.StartAndBootstrap(TimeSpan.FromSeconds(10));
        app.Analytics.TrackEvent("fault", "garbled");
        // A second request with the event shows that it was sent again after a garbled answer.
        app.Host.RunPastHungWork(() => peers.Collector.Requests.Count(r => r.BodyText.Contains("\"fault_garbled\"", StringComparison.Ordinal)) >= 2,
            TimeSpan.FromSeconds(60));
        app.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.Contains("\"fault_garbled\"", app.StoredEvents, StringComparison.Ordinal);

        // The answer may change only with nothing in flight, or a request could be counted under
        // the wrong phase.
        app.Host.RunPastHungWork(() => app.Host.Loop.PendingExternalWork == 0, TimeSpan.FromSeconds(30));
        peers.AnswerCollector(LoopbackResponse.Empty(), accepting: true);
        app.Host.RunPastHungWork(() => peers.AcceptedEventNames().Contains("fault_garbled"), TimeSpan.FromSeconds(30));
        app.Host.RunPastHungWork(() => app.Host.Loop.PendingExternalWork == 0, TimeSpan.FromSeconds(30));
        app.Host.AdvancePastHungWork(TimeSpan.FromSeconds(1));

        Assert.DoesNotContain("fault_garbled", app.StoredEvents, StringComparison.Ordinal);
        // Counts the names equal to this one, so other accepted events do not matter but a
        // duplicate fails.
        Assert.Single(peers.AcceptedEventNames(), "fault_garbled");
    }

    [Theory]
    [MemberData(nameof(Garbage.Kinds), MemberType = typeof(Garbage))]
    public void AGarbledGeoAnswerLeavesTheLocationUnknownAndTheAppRunning(string kind)
    {
        using var peers = new LoopbackPeers();
        peers.Geo.DefaultResponse = Garbage.Of(kind, LoopbackPeers.GeoJson);
        using var app = new FaultyApp(Peers.Refused(), peers.Point);

        app.StartAndBootstrap(TimeSpan.FromSeconds(10));
        app.Host.RunPastHungWork(() => peers.AcceptedEventNames().Contains("session_started"), TimeSpan.FromSeconds(30));

        Assert.Null(Corvel.DeviceProps.GetCity());
        Assert.Null(Corvel.DeviceProps.GetCountry());
        Assert.Equal(7, app.RemoteConfig.GetValue("rateUsCloseButtonDelay").LongValue);
    }
}
