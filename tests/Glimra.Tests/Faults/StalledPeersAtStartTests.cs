/*
 * Checks how long a start-up waits for peers that stall and what becomes of a configuration that
 * arrives after the wait. The stall theory measures virtual time from the start to the main screen
 * and reads the captured log to see which waits ran out. The late-answer tests hold the
 * configuration behind a TaskCompletionSource, let the app reach its main screen, then release it
 * and watch the preferences. The running app must keep the values it started with, and a valid
 * late answer goes to the cache.
 */
using System.Globalization;
using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;
using Glimra.Picture;
using Glimra.Testing;

namespace Glimra.Tests.Faults;

/// <summary>
/// Peers that take the connection and then stall (no answer, a head and then silence, a trickle
/// of one byte a second), mostly while the status probe answers, so the app believes it is online.
/// </summary>
public sealed class StalledPeersAtStartTests
{
    /// <summary>
    /// The tests use these two keys to plant an earlier run's cache or to see what a late answer
    /// stored.
    /// </summary>
    private const string CacheKey = "@CORVEL_SDK/" + TunekitStorage.kFetchCache;
    private const string FetchTimeKey = "@CORVEL_SDK/" + TunekitStorage.kFetchTime;
    private const string DelayKey = "rateUsCloseButtonDelay";
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(3);
    // The frames between the end of the waits and the main screen being pushed.
    private static readonly TimeSpan Slack = TimeSpan.FromSeconds(0.25);

    /// <summary>
    /// Three ways of stalling times four sets of peers make twelve cases. A set is one string of
    /// names parted by spaces, which the theory searches for each name.
    /// </summary>
    public static TheoryData<LoopbackFault, string> Stalls()
    {
        var data = new TheoryData<LoopbackFault, string>();
        foreach (var stall in new[] { LoopbackFault.Silent, LoopbackFault.HeadThenSilence, LoopbackFault.Trickle })
        {
            foreach (var stalled in new[] { "geo", "config", "geo config", "status geo config" })
                data.Add(stall, stalled);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Stalls))]
    public void TheMainScreenComesWithinTheBoundWhateverStalls(LoopbackFault stall, string stalled)
    {
        using var log = Log.Capture();
        using var peers = new LoopbackPeers();
        var geoStalls = stalled.Contains("geo", StringComparison.Ordinal);
        if (geoStalls)
            peers.Geo.DefaultResponse = LoopbackResponse.Stalled(stall);
        if (stalled.Contains("config", StringComparison.Ordinal))
            peers.Config.DefaultResponse = LoopbackResponse.Stalled(stall);
        if (stalled.Contains("status", StringComparison.Ordinal))
            peers.Status.DefaultResponse = LoopbackResponse.Stalled(stall);
        using var app = new FaultyApp(Peers.Refused(), peers.Point);
        // Read before the start, so the measured span covers the status probe, the geo lookup and
        // the fetch.
        var started = app.Host.Clock.GetUtcNow();

        app.Composition.Start();
        app.Host.RunPastHungWork(() => app.Screens.Current is MainScreen, TimeSpan.FromSeconds(30));

        // The limit is 3.25 s for all the waits together; three separate waits of 3 s would take 9
        // s and fail here.
        Assert.InRange(app.Host.Clock.GetUtcNow() - started, TimeSpan.Zero, Bound + Slack);
        Assert.Equal(0, app.Modals.QueueSize);
        // The waits share the bound: after a stalled geo lookup the fetch has no time left either.
        Assert.True(log.Contains(LogLevel.Warning, "Remote config: no answer within 3 s; this run uses the defaults"));
        // Exactly one warning with this prefix is allowed, so the same missed fetch must not be
        // reported twice.
        Assert.Single(log.Lines.Messages(LogLevel.Warning), m => m.StartsWith("Remote config:", StringComparison.Ordinal));
        Assert.Equal(0, app.RemoteConfig.GetValue(DelayKey).LongValue);
        // A stalled status probe spends the whole bound: then even the geo lookup gets no time.
        if (geoStalls)
            Assert.True(log.Contains(LogLevel.Information, "Geo lookup: no answer within 3 s"));
    }

    /// <summary>
    /// The counterpart to the stalls: with prompt peers no wait runs out, and both the
    /// configuration and the city are in place once the app is up.
    /// </summary>
    [Fact]
    public void APromptPeersConfigurationStillActivatesInTheSameRun()
    {
        using var log = Log.Capture();
        using var peers = new LoopbackPeers();
        using var app = new FaultyApp(Peers.Refused(), peers.Point);

        app.StartAndBootstrap(TimeSpan.FromSeconds(10));

        Assert.Equal(7, app.RemoteConfig.GetValue(DelayKey).LongValue);
        Assert.Equal("Malmo", Corvel.DeviceProps.GetCity());
        Assert.DoesNotContain(log.Lines.Entries, e => e.Message.Contains("no answer within", StringComparison.Ordinal));
    }

    [Fact]
    public void ALateConfigurationIsCachedWithoutChangingTheRunAndTheNextStartUsesItWithoutARequest()
    {
        var preferences = new MemoryPreferences();
        var answer = new TaskCompletionSource();
        using var log = Log.Capture();
        using (var peers = new LoopbackPeers())
        {
            // The answer is complete but held until the test sets the result, after the main
            // screen is up.
            peers.Config.DefaultResponse = LoopbackResponse.Json(LoopbackPeers.ConfigJson) with { Gate = answer.Task };
            // Declared inside the block, so the app is disposed before its peers and both are gone
            // before the next start.
            using var first = new FaultyApp(Peers.Refused(), peers.Point, preferences);
            first.Composition.Start();
            first.Host.RunPastHungWork(() => first.Screens.Current is MainScreen, TimeSpan.FromSeconds(30));
            Assert.True(log.Contains(LogLevel.Warning, "Remote config: no answer within 3 s; this run uses the defaults"));

            // Virtual time stands still while the answer travels, so the request's time-out cannot overtake it.
            answer.SetResult();
            first.Host.RunUntil(() => preferences.GetString(CacheKey).Length > 0, TimeSpan.FromSeconds(30));

            // The cache is already filled here, yet the run still reads the default 0 and not the
            // 7 that has just arrived.
            Assert.Equal(0, first.RemoteConfig.GetValue(DelayKey).LongValue);
            Assert.True(log.Contains(LogLevel.Information, "Remote config: the late configuration is kept for the next start"));
            // The stored time is that of the late arrival in Unix milliseconds, with 100 ms
            // allowed for the frames in between.
            Assert.Equal(first.Host.Clock.GetUtcNow().ToUnixTimeMilliseconds(), long.Parse(preferences.GetString(FetchTimeKey), CultureInfo.InvariantCulture), 100d);
        }

        // This server would stall a fetch and record it, so a 7 with no requests can only have
        // come from the cache.
        using var silent = new LoopbackServer { DefaultResponse = LoopbackResponse.Stalled(LoopbackFault.Silent) };
        using var next = new FaultyApp(Peers.Refused(), s => s.ConfigServiceAddress = silent.BaseUrl, preferences);
        next.StartAndBootstrap(TimeSpan.FromSeconds(10));

        Assert.Equal(7, next.RemoteConfig.GetValue(DelayKey).LongValue);
        Assert.Empty(silent.Requests);
    }

    [Fact]
    public void WithAStaleCacheALateFetchLeavesTheRunOnTheCacheAndACheckedLateAnswerReplacesIt()
    {
        var preferences = new MemoryPreferences();
        // The replacement relies on the exact text "value":7 in ConfigJson. If that text changed,
        // the cache would keep its 7 and the 5 expected below would fail.
        preferences.SetString(CacheKey, LoopbackPeers.ConfigJson.Replace("\"value\":7", "\"value\":5", StringComparison.Ordinal));
        // Old enough for the app to fetch again, and the same moment that the expected warning
        // names.
        var twoHoursBefore = new DateTimeOffset(2026, 12, 23, 7, 0, 0, TimeSpan.Zero);
        preferences.SetString(FetchTimeKey, twoHoursBefore.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
        var answer = new TaskCompletionSource();
        using var log = Log.Capture();
        using var peers = new LoopbackPeers();
        peers.Config.DefaultResponse = LoopbackResponse.Json(LoopbackPeers.ConfigJson) with { Gate = answer.Task };
        using var app = new FaultyApp(Peers.Refused(), peers.Point, preferences);

        app.Composition.Start();
        app.Host.RunPastHungWork(() => app.Screens.Current is MainScreen, TimeSpan.FromSeconds(30));
        answer.SetResult();
        // The change from 5 to 7 in the stored text marks the moment when the late answer was
        // accepted.
        app.Host.RunUntil(() => preferences.GetString(CacheKey).Contains("\"value\":7", StringComparison.Ordinal), TimeSpan.FromSeconds(30));

        Assert.True(log.Contains(LogLevel.Warning, "Remote config: no answer within 3 s; this run uses the cached configuration from 2026-12-23 07:00:00Z"));
        Assert.Equal(5, app.RemoteConfig.GetValue(DelayKey).LongValue);
    }

    [Fact]
    public void ALateAnswerThatIsNoValidConfigurationLeavesTheCacheAsItWas()
    {
        var preferences = new MemoryPreferences();
        var answer = new TaskCompletionSource();
        using var log = Log.Capture();
        using var peers = new LoopbackPeers();
        // Well-formed JSON that lacks "conditions", so it is the configuration check that turns it
        // down and not the parser.
        peers.Config.DefaultResponse = LoopbackResponse.Json("""{"remote_config":{"parameters":[]}}""") with { Gate = answer.Task };
        using var app = new FaultyApp(Peers.Refused(), peers.Point, preferences);

        app.Composition.Start();
        app.Host.RunPastHungWork(() => app.Screens.Current is MainScreen, TimeSpan.FromSeconds(30));
        answer.SetResult();
        // A rejected answer writes nothing that could be waited for, so the loop runs for a fixed
        // second instead.
        app.Host.RunUntil(app.Host.Loop.Delay(TimeSpan.FromSeconds(1)));

        Assert.True(log.Contains(LogLevel.Error, "\"conditions\" is required"));
        Assert.Equal("", preferences.GetString(CacheKey));
        Assert.Equal("", preferences.GetString(FetchTimeKey));
    }
}
