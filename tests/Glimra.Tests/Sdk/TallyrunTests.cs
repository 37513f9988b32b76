/*
 * Runs the Tallyrun event collector against a loopback server and checks what it sends, keeps,
 * drops and stores. Tracked events and user properties go into two stored queues, and cycles
 * started by Tallyrun.Initialize post each to its own path, removing what was accepted. A send
 * cycle needs the SDK core to be initialised first, whereas queueing needs only a configured SDK.
 * Tests steer the cycles through queued or gated answers and the virtual clock. Those about
 * restarts share one MemoryPreferences between two scopes, and the first scope is gone before the
 * second starts.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;
using Glimra.Testing;

namespace Glimra.Tests.Sdk;

public sealed class TallyrunTests
{
    private const string EventPath = "/collector/event";
    private const string UserPropertyPath = "/collector/user-property";
    /// <summary>
    /// The two queue names are also the preference keys under which the older, single-string form
    /// of a queue is found.
    /// </summary>
    private const string EventsQueue = "@CORVEL_SDK/TALLYRUN/ED";
    private const string UserPropsQueue = "@CORVEL_SDK/TALLYRUN/UP";

    [Fact]
    public void EventsAndUserPropertiesGoOutInTheirWireFormat()
    {
        using var sdk = NewRun();
        sdk.InitializeCore();
        Corvel.SetAppsFlyerIdGetter(() => "af-1");
        // Virtual time stands still through the calls below, so this one value is expected in both
        // events and in the session property.
        var tracked = Tallyrun.GetTimestamp();
        Tallyrun.TrackEvent("app_open", new Dictionary<string, object?> { ["source"] = "icon", ["n"] = 2, ["none"] = null });
        Tallyrun.TrackEvent("app_idle");

        StartCollector(sdk);

        var events = Body(sdk, EventPath);
        // The comparison covers the order of the fields as well as their names.
        Assert.Equal(["platform", "idfa", "idfv", "idfm", "appsflyer_uid", "app_version", "os_version", "events"], Keys(events));
        // The first seven fields are text; the eighth, the events array, is left out because
        // GetValue<string> would throw on it.
        Assert.Equal(
            ["linux", "ad-5e2f", "device-7d1c", Corvel.DeviceProps.GetIDFM(), "af-1", "2.4.1", "6.12"],
            Keys(events).Take(7).Select(k => events[k]!.GetValue<string>()));
        var sent = events["events"]!.AsArray();
        Assert.Equal(
            $"{{\"event_name\":\"app_open\",\"event_params\":{{\"source\":\"icon\",\"n\":2,\"none\":null}},\"event_time_ms\":{tracked}}}",
            sent[0]!.ToJsonString());
        Assert.Equal($"{{\"event_name\":\"app_idle\",\"event_params\":null,\"event_time_ms\":{tracked}}}", sent[1]!.ToJsonString());

        var userProps = Body(sdk, UserPropertyPath);
        Assert.Equal(["platform", "idfa", "idfv", "idfm", "appsflyer_uid", "user_properties"], Keys(userProps));
        Assert.Equal(
            $"{{\"__last_session__\":{tracked},\"__app_version__\":\"2.4.1\",\"__device_type__\":\"phone\",\"__device_vendor__\":\"Framework\"," +
            "\"__device_country__\":\"SE\",\"__device_locale__\":\"sv\",\"__os_version__\":\"6.12\",\"__geo_city__\":\"Leipzig\",\"__geo_country__\":\"DE\"}",
            userProps["user_properties"]!.ToJsonString());

        foreach (var request in sdk.Collector.Requests)
        {
            Assert.Equal("POST", request.Method);
            Assert.Equal("Bearer " + SdkScope.Token, request.Header("Authorization"));
            Assert.Equal("application/json", request.Header("Content-Type"));
        }

        // Accepted items must have left both queues, or the next cycle would send them again.
        Assert.Equal(0, TallyrunStorage.Events.Count);
        Assert.Equal(0, TallyrunStorage.UserProps.Count);
    }

    [Fact]
    public void LateGeoFactsGoToTheCollectorWithTheNextCycleThoughNothingElseIsQueued()
    {
        using var sdk = NewRun();
        var answer = new TaskCompletionSource();
        // The gate holds the geo answer back until the first user properties have gone out without
        // it.
        sdk.Geo.Enqueue(LoopbackResponse.Json(SdkScope.GeoAnswer) with { Gate = answer.Task });
        var initialization = Corvel.Initialize(SdkScope.Token);
        // Initialisation has to finish while the geo request still hangs, so virtual time is
        // pushed past it.
        sdk.Host.RunPastHungWork(() => initialization.IsCompleted, TimeSpan.FromSeconds(30));
        Tallyrun.Initialize();
        // The empty queue matters as much as the request: it shows that the first body was
        // accepted, so a second request cannot be a repeat of it.
        sdk.Host.RunPastHungWork(() => UserPropertyRequests(sdk) == 1 && TallyrunStorage.UserProps.Count == 0, TimeSpan.FromSeconds(30));
        var before = Body(sdk, UserPropertyPath)["user_properties"]!;

        answer.SetResult();
        sdk.Host.RunUntil(() => UserPropertyRequests(sdk) == 2, TimeSpan.FromSeconds(30));
        var after = Body(sdk, UserPropertyPath)["user_properties"]!.AsObject();
        // Ten seconds spans two of the 4 s pauses that follow a success, time enough for an
        // unwanted third request to show up in the last assert.
        sdk.Host.RunUntil(sdk.Host.Loop.Delay(TimeSpan.FromSeconds(10)));

        Assert.Null(before["__geo_city__"]);
        Assert.Equal(("Leipzig", "DE"), (after["__geo_city__"]!.GetValue<string>(), after["__geo_country__"]!.GetValue<string>()));
        Assert.DoesNotContain("__last_session__", after.Select(p => p.Key));
        Assert.Equal(2, UserPropertyRequests(sdk));
    }

    [Fact]
    public void EventsOfTheSameMillisecondAreQueuedUnderTAnd0TAndSentInThatOrder()
    {
        using var sdk = NewRun();
        StartCollector(sdk);
        // Read once the collector has settled; the clock does not move during the three calls
        // below, so they share this millisecond.
        var t = Tallyrun.GetTimestamp().ToString(CultureInfo.InvariantCulture);

        Tallyrun.TrackEvent("first");
        Tallyrun.TrackEvent("second");
        Tallyrun.TrackEvent("third");

        // A key already taken gets a leading zero: with t = 42 the keys would be 42, 042 and 0042.
        // They sort differently as text, so sending has to follow insertion order.
        Assert.Equal([t, "0" + t, "00" + t], Queued(sdk, TallyrunStorage.Events).Select(e => e.Key));
        NextCycle(sdk);
        var sent = Body(sdk, EventPath)["events"]!.AsArray();
        Assert.Equal(["first", "second", "third"], sent.Select(e => e!["event_name"]!.GetValue<string>()));
        Assert.All(sent, e => Assert.Equal(t, e!["event_time_ms"]!.ToJsonString()));
    }

    [Fact]
    public void ALongQueueGoesInFullBodiesOfAtMostTheBatchSizeOldestFirstAndEachEventOnce()
    {
        using var sdk = NewRun();
        sdk.InitializeCore();
        // With 300 characters of padding, 1500 events exceed 450,000 bytes, which forces several
        // bodies.
        var padding = new string('x', 300);
        const int count = 1500;
        for (var i = 0; i < count; i++)
        {
            // One millisecond for each event gives each its own timestamp.
            sdk.Host.Clock.Advance(TimeSpan.FromMilliseconds(1));
            Tallyrun.TrackEvent("bulk", new Dictionary<string, object?> { ["i"] = i, ["padding"] = padding });
        }

        // Started after the loop, so the whole backlog is there before the first body is built.
        Tallyrun.Initialize();
        sdk.Host.RunUntil(() => TallyrunStorage.Events.Count == 0);

        var bodies = sdk.Collector.Requests.Where(r => r.Target == EventPath).Select(r => r.Body).ToList();
        Assert.True(bodies.Count >= 3, $"{bodies.Count} bodies");
        Assert.All(bodies, b => Assert.InRange(b.Length, 1, TallyrunState.kMaxBatchBytes));
        var sent = bodies.Select(b => JsonNode.Parse(b)!["events"]!.AsArray()).ToList();
        // The flattened numbers must be exactly 0 to 1499, which rules out loss, repetition and
        // reordering at once.
        Assert.Equal(Enumerable.Range(0, count), sent.SelectMany(events => events.Select(e => e!["event_params"]!["i"]!.GetValue<int>())));
        // Full: the next event and its comma would have taken each body but the last over the size.
        for (var b = 0; b < bodies.Count - 1; b++)
            Assert.True(bodies[b].Length + 1 + Encoding.UTF8.GetByteCount(sent[b + 1][0]!.ToJsonString()) > TallyrunState.kMaxBatchBytes);
    }

    [Fact]
    public void AnEventTrackedDuringASendStaysQueuedForTheNextCycle()
    {
        using var sdk = NewRun();
        StartCollector(sdk);
        Tallyrun.TrackEvent("before");
        var answer = new TaskCompletionSource();
        // The gate keeps the cycle's request open, so that the next event can be tracked while the
        // send is under way.
        sdk.Collector.Enqueue(LoopbackResponse.Empty() with { Gate = answer.Task });
        // The body has left by the time the server reports the request, so "during" cannot be part
        // of it.
        sdk.Host.RunUntil(sdk.Collector.WhenReceived(sdk.Collector.Requests.Count + 1));

        Tallyrun.TrackEvent("during");
        answer.SetResult();
        Settle(sdk);

        // An accepted body removes the events it carried and must leave later arrivals alone.
        Assert.Equal(["during"], Queued(sdk, TallyrunStorage.Events).Select(e => e.Item.Name));
        NextCycle(sdk);
        Assert.Equal("during", Body(sdk, EventPath)["events"]![0]!["event_name"]!.GetValue<string>());
        Assert.Equal(0, TallyrunStorage.Events.Count);
    }

    [Fact]
    public void AUserPropertySetTwiceBeforeACycleIsSentOnceWithItsLatestValue()
    {
        using var sdk = NewRun();
        StartCollector(sdk);

        Tallyrun.SetUserProperty("plan", 1);
        Tallyrun.SetUserProperty("plan", 2);
        NextCycle(sdk);

        // No event was tracked, so the latest request is the one with the user properties.
        var text = sdk.Collector.Requests[^1].BodyText;
        Assert.Contains("\"user_properties\":{\"plan\":2,\"__app_version__\"", text, StringComparison.Ordinal);
        Assert.DoesNotContain("\"plan\":1", text, StringComparison.Ordinal);
        // The property was set as an int and reads back as a long; comparing with a plain 2 would
        // fail.
        Assert.Equal(2L, Corvel.UserProps.UserProperties["plan"]);
    }

    [Fact]
    public void PausesGrowAfterFailedCyclesUpTo24SecondsAndFallBackTo4AfterASuccess()
    {
        using var sdk = NewRun();
        // Six refusals cover the growth and one more step at the ceiling; the seventh request gets
        // the default, accepting answer.
        for (var i = 0; i < 6; i++)
            sdk.Collector.Enqueue(LoopbackResponse.Json("{\"error\":\"down\"}", 503));
        StartCollector(sdk);

        sdk.Host.RunUntil(sdk.Collector.WhenReceived(7));
        // After the recovery both queues are empty, so without this event no eighth request would
        // end the last pause.
        Tallyrun.TrackEvent("after_recovery");
        sdk.Host.RunUntil(sdk.Collector.WhenReceived(8));

        var times = sdk.Collector.Requests.Select(r => r.ReceivedAt).ToList();
        var pauses = times.Zip(times.Skip(1), (a, b) => (b - a).TotalSeconds).ToList();
        // Each failure adds 4 s to the initial 4 s: 8 after the first, 24 after the fifth, and
        // still 24 after the sixth instead of 28. The success then brings it back to 4. Eight
        // requests give these seven gaps.
        double[] expected = [8, 12, 16, 20, 24, 24, 4];
        Assert.Equal(expected.Length, pauses.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(pauses[i], expected[i], expected[i] + (3 * sdk.Host.Step.TotalSeconds));
        Assert.Equal(EventPath, sdk.Collector.Requests[^1].Target);
    }

    [Fact]
    public void ACycleWhoseEventsAreTakenButWhoseUserPropertiesAreRefusedLengthensThePauseAsAFailedOneDoes()
    {
        using var sdk = NewRun();
        // User properties are refused each time; null leaves any other path to the default answer,
        // which accepts.
        sdk.Collector.Answer = request => request.Target == UserPropertyPath ? LoopbackResponse.Json("{\"error\":\"down\"}", 503) : null;
        Tallyrun.TrackEvent("first");
        StartCollector(sdk);
        for (var cycle = 0; cycle < 3; cycle++)
        {
            // The previous event was accepted, so each cycle needs a new one to have a successful
            // part beside the refused part.
            Tallyrun.TrackEvent("during_cycle_" + cycle);
            NextCycle(sdk);
            // NextCycle may return after the events request alone. The starting cycle already made
            // one user property request, so round 0 waits for the second.
            sdk.Host.RunUntil(() => UserPropertyRequests(sdk) == cycle + 2);
        }

        var cycles = sdk.Collector.Requests.Where(r => r.Target == UserPropertyPath).Select(r => r.ReceivedAt).ToList();
        var pauses = cycles.Zip(cycles.Skip(1), (a, b) => (b - a).TotalSeconds).ToList();
        double[] expected = [8, 12, 16];
        Assert.Equal(expected.Length, pauses.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(pauses[i], expected[i], expected[i] + (3 * sdk.Host.Step.TotalSeconds));
        // "first" and the three events of the loop each went out once; the refused user properties
        // caused no event to be sent again.
        Assert.Equal(4, sdk.Collector.Requests.Count(r => r.Target == EventPath));
        Assert.Equal(0, TallyrunStorage.Events.Count);
    }

    [Fact]
    public void AFailedCycleKeepsEverythingAndLogsWithoutTheToken()
    {
        using var sdk = NewRun();
        using var log = Log.Capture();
        // Two kinds of failure follow each other, a refusal with a status and later a closed
        // connection, because each has its own log text.
        sdk.Collector.DefaultResponse = LoopbackResponse.Json("{}", 401);
        StartCollector(sdk);
        Tallyrun.TrackEvent("kept");
        NextCycle(sdk);
        sdk.Collector.DefaultResponse = LoopbackResponse.Drop();
        sdk.Host.RunUntil(sdk.Collector.WhenReceived(sdk.Collector.Requests.Count + 1));
        Settle(sdk);

        Assert.Equal(["kept"], Queued(sdk, TallyrunStorage.Events).Select(e => e.Item.Name));
        // The session property was queued by the start, and its refusal in the very first cycle
        // must not have removed it.
        Assert.Equal(["__last_session__"], Queued(sdk, TallyrunStorage.UserProps).Select(p => p.Item.Name));
        Assert.True(log.Contains(LogLevel.Information, "Tallyrun: events were not delivered: HTTP/1.1 401 Unauthorized"));
        Assert.True(log.Contains(LogLevel.Information, "Tallyrun: user properties were not delivered: The server closed the connection"));
        // Each captured line is searched, whatever its level, since the token travels in a request
        // header and must not leak through an error text.
        Assert.All(log.Lines.Entries, e => Assert.DoesNotContain(SdkScope.Token, e.Message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("__app_version__")]
    [InlineData("__geo_country__")]
    public void AReservedUserPropertyNameIsRefused(string name)
    {
        using var sdk = NewRun();
        using var log = Log.Capture();
        StartCollector(sdk);

        Tallyrun.SetUserProperty(name, "x");

        Assert.True(log.Contains(LogLevel.Error, $"\"{name}\" is reserved"));
        // The start has already sent and emptied this queue, so zero means that the refused
        // property was not added.
        Assert.Equal(0, TallyrunStorage.UserProps.Count);
        Assert.False(Corvel.UserProps.UserProperties.ContainsKey(name));
    }

    [Fact]
    public void WithoutTheCoreNothingIsSentButWhatIsTrackedWaitsInStorageForALaterRun()
    {
        var preferences = new MemoryPreferences();
        long tracked;
        // This scope is configured but its core is never initialised, which leaves storage
        // available and sending impossible.
        using (var firstRun = new SdkScope(preferences))
        {
            using var log = Log.Capture();
            Tallyrun.Initialize();
            tracked = Tallyrun.GetTimestamp();
            Tallyrun.TrackEvent("offline", new Dictionary<string, object?> { ["k"] = "v" });
            Tallyrun.SetUserProperty("cohort", "b");
            // Ten seconds is longer than the pause between cycles and than the delay of the queue
            // writes, so an empty request list means that no cycle ran.
            firstRun.Host.Advance(TimeSpan.FromSeconds(10));
            // The delayed writes were handed to the store's own thread; it may still be writing them.
            firstRun.Host.RunUntil(() => Stored(preferences, EventsQueue).Count + Stored(preferences, UserPropsQueue).Count == 2, TimeSpan.FromSeconds(1));

            Assert.True(log.Contains(LogLevel.Error, "Tallyrun require CorvelSdk initialization"));
            Assert.Empty(firstRun.Collector.Requests);
            // The record's key is the timestamp as text, and its stored form uses Name, Params and
            // Timestamp, not the wire's field names.
            Assert.Equal(
                [(tracked.ToString(CultureInfo.InvariantCulture), $"{{\"Name\":\"offline\",\"Params\":{{\"k\":\"v\"}},\"Timestamp\":{tracked}}}")],
                Stored(preferences, EventsQueue));
            Assert.Equal([(tracked.ToString(CultureInfo.InvariantCulture), "{\"Name\":\"cohort\",\"Value\":\"b\"}")], Stored(preferences, UserPropsQueue));
            Assert.Equal("{\"offline\":1}", preferences.GetString("@CORVEL_SDK/EVENT_COUNTERS"));
        }

        using var laterRun = LaterRun(preferences);

        var sent = laterRun.Collector.Requests.Single(r => r.Target == EventPath);
        Assert.Contains($"\"events\":[{{\"event_name\":\"offline\",\"event_params\":{{\"k\":\"v\"}},\"event_time_ms\":{tracked}}}]", sent.BodyText, StringComparison.Ordinal);
        // The property kept from the first run comes ahead of the session property that the later
        // start adds.
        Assert.Contains("\"user_properties\":{\"cohort\":\"b\",\"__last_session__\":", laterRun.Collector.Requests.Single(r => r.Target == UserPropertyPath).BodyText, StringComparison.Ordinal);
        Assert.Empty(Stored(preferences, EventsQueue));
    }

    [Fact]
    public void WhatTheLastCycleOfARunDeliveredIsStoredAtShutdownAndNotSentAgainByTheNextRun()
    {
        var preferences = new MemoryPreferences();
        using (var firstRun = new SdkScope(preferences))
        {
            firstRun.Collector.DefaultResponse = LoopbackResponse.Empty();
            firstRun.InitializeCore();
            Tallyrun.TrackEvent("picture_save");
            Tallyrun.Initialize();
            // The two requests are the events and the user properties of the first cycle.
            firstRun.Host.RunUntil(firstRun.Collector.WhenReceived(2));
            firstRun.Host.RunUntil(firstRun.Host.Loop.Delay(100)); // well inside the queues' delayed write

            // Disposal has to write the pending removals itself, as the loop is not run again
            // before storage is read.
            firstRun.Runtime.Dispose();

            Assert.Empty(Stored(preferences, EventsQueue));
            Assert.Empty(Stored(preferences, UserPropsQueue));
            Assert.Equal("{\"picture_save\":1}", preferences.GetString("@CORVEL_SDK/EVENT_COUNTERS"));
        }

        using var laterRun = LaterRun(preferences);

        // Had the removal been lost at shutdown, picture_save would go out a second time here.
        Assert.DoesNotContain(laterRun.Collector.Requests, r => r.Target == EventPath);
    }

    [Fact]
    public void AQueueStoredTheOldWayIsMovedIntoTheStoreAtTheFirstStartAndSentOnceInItsOrder()
    {
        var preferences = new MemoryPreferences();
        // The older form keeps a whole queue in one JSON object, key by key. Entry 10 has a number
        // for its name and no timestamp, so it is dropped; entry 11 lacks parameters and goes out
        // with null. Keys 9 and 09 share a millisecond and must keep their order.
        preferences.SetString(EventsQueue,
            "{\"9\":{\"Name\":\"older\",\"Params\":{\"n\":1},\"Timestamp\":9},\"09\":{\"Name\":\"same_ms\",\"Params\":null,\"Timestamp\":9}," +
            "\"10\":{\"Name\":7},\"11\":{\"Name\":\"newer\",\"Timestamp\":11}}");
        preferences.SetString(UserPropsQueue, "{\"9\":{\"Name\":\"cohort\",\"Value\":\"b\"}}");
        using var log = Log.Capture();

        using var run = LaterRun(preferences);

        var sent = run.Collector.Requests.Where(r => r.Target == EventPath).ToList();
        Assert.Single(sent);
        Assert.Contains(
            "\"events\":[{\"event_name\":\"older\",\"event_params\":{\"n\":1},\"event_time_ms\":9}," +
            "{\"event_name\":\"same_ms\",\"event_params\":null,\"event_time_ms\":9},{\"event_name\":\"newer\",\"event_params\":null,\"event_time_ms\":11}]",
            sent[0].BodyText, StringComparison.Ordinal);
        Assert.Contains("\"user_properties\":{\"cohort\":\"b\",\"__last_session__\":", run.Collector.Requests.Single(r => r.Target == UserPropertyPath).BodyText, StringComparison.Ordinal);
        Assert.True(log.Contains(LogLevel.Warning, "a stored entry of \"TALLYRUN/ED\" is malformed and was dropped"));
        // The old strings must be gone after the move, or a later start would import and send them
        // again.
        Assert.False(preferences.HasKey(EventsQueue));
        Assert.False(preferences.HasKey(UserPropsQueue));
        Assert.Empty(Stored(preferences, EventsQueue));
    }

    /// <summary>
    /// Five events are tracked in each row. A cap of 3 items keeps e2 to e4. The byte cap is 2 * 53
    /// + 52 = 158, one byte short of the 159 that three events need, so two remain.
    /// </summary>
    [Theory]
    [InlineData(3, long.MaxValue, new[] { "e2", "e3", "e4" })]
    [InlineData(100, (2 * 53) + 52, new[] { "e3", "e4" })] // each stored event is 53 bytes
    public void OverItsCapTheQueueDropsTheOldestCountsWhatItDroppedAndLogsItOnce(long maxItems, long maxBytes, string[] kept)
    {
        using var log = Log.Capture();
        using var sdk = new SdkScope(adjust: s => s with { MaxQueuedItems = maxItems, MaxQueuedBytes = maxBytes });
        sdk.Collector.DefaultResponse = LoopbackResponse.Empty();
        sdk.InitializeCore();
        for (var i = 0; i < 5; i++)
        {
            Tallyrun.TrackEvent($"e{i}");
            sdk.Host.Advance(TimeSpan.FromMilliseconds(600)); // one stored batch each
        }

        Assert.Equal(kept, Queued(sdk, TallyrunStorage.Events).Select(e => e.Item.Name));
        // Three kept means 2 dropped, and two kept means 3.
        Assert.Equal(5 - kept.Length, TallyrunStorage.Events.Dropped);
        // Drops happen over several stored batches, yet the cap is reported a single time.
        Assert.Single(log.Lines.Entries, e => e.Message.Contains("is over its cap", StringComparison.Ordinal));
        // Sending starts after the caps have been checked; an earlier cycle would have emptied the
        // queue before it could overflow.
        Tallyrun.Initialize();
        Settle(sdk);
        Assert.Equal(kept, Body(sdk, EventPath)["events"]!.AsArray().Select(e => e!["event_name"]!.GetValue<string>()));
    }

    [Fact]
    public void ABodyOutWhenARunEndedIsSentAgainByteForByteBeforeAnythingElseAndThenOnlyWhatCameAfter()
    {
        var preferences = new MemoryPreferences();
        byte[] lost;
        using (var firstRun = new SdkScope(preferences))
        {
            // This gate never opens, so the first run ends without learning whether its body
            // arrived.
            var never = new TaskCompletionSource();
            firstRun.Collector.DefaultResponse = LoopbackResponse.Empty() with { Gate = never.Task };
            firstRun.InitializeCore();
            Tallyrun.TrackEvent("a");
            Tallyrun.TrackEvent("b");
            Tallyrun.Initialize();
            // The clock waits for requests in flight, so virtual time has to be pushed on while
            // these hang.
            firstRun.Host.RunPastHungWork(() => firstRun.Collector.Requests.Any(r => r.Target == EventPath), TimeSpan.FromSeconds(5));
            // Tracked after the body has gone out, so it belongs to the next one.
            Tallyrun.TrackEvent("c");
            lost = firstRun.Collector.Requests.Single(r => r.Target == EventPath).Body;

            firstRun.Runtime.Dispose();
        }

        using var laterRun = LaterRun(preferences);

        var sent = laterRun.Collector.Requests.Where(r => r.Target == EventPath).Select(r => r.Body).ToList();
        Assert.Equal(2, sent.Count);
        // Comparing bytes shows that the body was repeated as it was, not rebuilt with "c" added.
        Assert.Equal(lost, sent[0]);
        Assert.Equal(["c"], JsonNode.Parse(sent[1])!["events"]!.AsArray().Select(e => e!["event_name"]!.GetValue<string>()));
        Assert.Empty(Stored(preferences, EventsQueue));
    }

    [Fact]
    public void WithoutAConfiguredSdkThereIsNowhereToQueueAndThatIsLogged()
    {
        // Without settings there are no preferences to store into, so both calls must log an error
        // and return without throwing.
        using var sdk = new SdkScope(configured: false);
        using var log = Log.Capture();

        Tallyrun.TrackEvent("lost");
        Tallyrun.SetUserProperty("plan", 1);

        Assert.True(log.Contains(LogLevel.Error, "Tallyrun: \"lost\" was not queued: the SDK is not configured"));
        Assert.True(log.Contains(LogLevel.Error, "Tallyrun: \"plan\" was not queued: the SDK is not configured"));
    }

    /// <summary>A fresh SDK whose collector takes every request.</summary>
    private static SdkScope NewRun(IPreferences? preferences = null)
    {
        var run = new SdkScope(preferences);
        run.Collector.DefaultResponse = LoopbackResponse.Empty();
        return run;
    }

    /// <summary>A later run on the same storage: core and collector started, its first cycle sent.</summary>
    private static SdkScope LaterRun(IPreferences preferences)
    {
        var run = NewRun(preferences);
        run.InitializeCore();
        Tallyrun.Initialize();
        // 600 ms stays below the 4 s pause, so no second cycle begins, and is long enough for the
        // queues' delayed writes, so callers can read storage straight after.
        run.Host.RunUntil(run.Host.Loop.Delay(600));
        return run;
    }

    /// <summary>Initialises the core and the collector, and lets the first cycle finish.</summary>
    private static void StartCollector(SdkScope sdk)
    {
        // Some tests initialise the core themselves in order to track events before the collector
        // starts.
        if (!Corvel.IsInitialized)
            sdk.InitializeCore();
        Tallyrun.Initialize();
        Settle(sdk);
    }

    /// <summary>Runs the loop until the next cycle has sent and its answers have landed.</summary>
    private static void NextCycle(SdkScope sdk)
    {
        // The count is taken at the call, so anything to be sent must be tracked before it. A
        // cycle's second request is left to Settle.
        sdk.Host.RunUntil(sdk.Collector.WhenReceived(sdk.Collector.Requests.Count + 1));
        Settle(sdk);
    }

    // Requests in flight come back while virtual time stands still; then 100 ms pass.
    private static void Settle(SdkScope sdk) => sdk.Host.RunUntil(sdk.Host.Loop.Delay(100));

    /// <summary>The items the queue holds now, read from its store.</summary>
    private static List<(string Key, T Item)> Queued<T>(SdkScope sdk, TallyrunQueue<T> queue)
        where T : class => sdk.Host.RunUntil(queue.ReadAll());

    /// <summary>What the queue of that name holds in storage: each record's key and stored form.</summary>
    private static List<(string, string)> Stored(IPreferences preferences, string queue) =>
        [.. ((IRecordQueueStore)preferences).OpenQueue(queue).Read(0, int.MaxValue).Select(r => (r.Key, r.Text))];

    /// <summary>
    /// Takes the latest request to the path and throws if there is none, so a missing request fails
    /// the test here.
    /// </summary>
    private static JsonObject Body(SdkScope sdk, string path) => JsonNode.Parse(sdk.Collector.Requests.Last(r => r.Target == path).BodyText)!.AsObject();

    private static int UserPropertyRequests(SdkScope sdk) => sdk.Collector.Requests.Count(r => r.Target == UserPropertyPath);

    /// <summary>
    /// Keeps the order in which the fields stand in the body, which the wire format test relies on.
    /// </summary>
    private static List<string> Keys(JsonObject body) => [.. body.Select(p => p.Key)];
}
