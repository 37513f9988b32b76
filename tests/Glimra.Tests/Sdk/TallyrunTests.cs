using System.Globalization;
using System.Text.Json.Nodes;
using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;
using Glimra.Testing;

namespace Glimra.Tests.Sdk;

[Collection("CorvelSdk")]
public sealed class TallyrunTests : IDisposable
{
    private const string EventPath = "/collector/event";
    private const string UserPropertyPath = "/collector/user-property";

    private readonly SdkScope _sdk = new();

    public TallyrunTests() => _sdk.Collector.DefaultResponse = LoopbackResponse.Empty();

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void EventsAndUserPropertiesGoOutInTheirWireFormat()
    {
        _sdk.InitializeCore();
        Corvel.SetAppsFlyerIdGetter(() => "af-1");
        var tracked = Tallyrun.GetTimestamp();
        Tallyrun.TrackEvent("app_open", new Dictionary<string, object?> { ["source"] = "icon", ["n"] = 2, ["none"] = null });
        Tallyrun.TrackEvent("app_idle");

        StartCollector();

        var events = Body(EventPath);
        Assert.Equal(["platform", "idfa", "idfv", "idfm", "appsflyer_uid", "app_version", "os_version", "events"], Keys(events));
        Assert.Equal(
            ["linux", "ad-5e2f", "device-7d1c", Corvel.DeviceProps.GetIDFM(), "af-1", "2.4.1", "6.12"],
            Keys(events).Take(7).Select(k => events[k]!.GetValue<string>()));
        var sent = events["events"]!.AsArray();
        Assert.Equal(
            $"{{\"event_name\":\"app_open\",\"event_params\":{{\"source\":\"icon\",\"n\":2,\"none\":null}},\"event_time_ms\":{tracked}}}",
            sent[0]!.ToJsonString());
        Assert.Equal($"{{\"event_name\":\"app_idle\",\"event_params\":null,\"event_time_ms\":{tracked}}}", sent[1]!.ToJsonString());

        var userProps = Body(UserPropertyPath);
        Assert.Equal(["platform", "idfa", "idfv", "idfm", "appsflyer_uid", "user_properties"], Keys(userProps));
        Assert.Equal(
            $"{{\"__last_session__\":{tracked},\"__app_version__\":\"2.4.1\",\"__device_type__\":\"phone\",\"__device_vendor__\":\"Framework\"," +
            "\"__device_country__\":\"SE\",\"__device_locale__\":\"sv\",\"__os_version__\":\"6.12\",\"__geo_city__\":\"Leipzig\",\"__geo_country__\":\"DE\"}",
            userProps["user_properties"]!.ToJsonString());

        foreach (var request in _sdk.Collector.Requests)
        {
            Assert.Equal("POST", request.Method);
            Assert.Equal("Bearer " + SdkScope.Token, request.Header("Authorization"));
            Assert.Equal("application/json", request.Header("Content-Type"));
        }

        Assert.Empty(TallyrunStorage.Events);
        Assert.Empty(TallyrunStorage.UserProps);
    }

    [Fact]
    public void LateGeoFactsGoToTheCollectorWithTheNextCycleThoughNothingElseIsQueued()
    {
        var answer = new TaskCompletionSource();
        _sdk.Geo.Enqueue(LoopbackResponse.Json(SdkScope.GeoAnswer) with { Gate = answer.Task });
        var initialization = Corvel.Initialize(SdkScope.Token);
        _sdk.Host.RunPastHungWork(() => initialization.IsCompleted, TimeSpan.FromSeconds(30));
        Tallyrun.Initialize();
        _sdk.Host.RunPastHungWork(() => UserPropertyRequests() == 1 && TallyrunStorage.UserProps.Count == 0, TimeSpan.FromSeconds(30));
        var before = Body(UserPropertyPath)["user_properties"]!;

        answer.SetResult();
        _sdk.Host.RunUntil(() => UserPropertyRequests() == 2, TimeSpan.FromSeconds(30));
        var after = Body(UserPropertyPath)["user_properties"]!.AsObject();
        _sdk.Host.RunUntil(_sdk.Host.Loop.Delay(TimeSpan.FromSeconds(10)));

        Assert.Null(before["__geo_city__"]);
        Assert.Equal(("Leipzig", "DE"), (after["__geo_city__"]!.GetValue<string>(), after["__geo_country__"]!.GetValue<string>()));
        Assert.DoesNotContain("__last_session__", after.Select(p => p.Key));
        Assert.Equal(2, UserPropertyRequests());
    }

    [Fact]
    public void EventsOfTheSameMillisecondAreQueuedUnderTAnd0TAndSentInThatOrder()
    {
        StartCollector();
        var t = Tallyrun.GetTimestamp().ToString(CultureInfo.InvariantCulture);

        Tallyrun.TrackEvent("first");
        Tallyrun.TrackEvent("second");
        Tallyrun.TrackEvent("third");

        Assert.Equal([t, "0" + t, "00" + t], TallyrunStorage.Events.Keys);
        NextCycle();
        var sent = Body(EventPath)["events"]!.AsArray();
        Assert.Equal(["first", "second", "third"], sent.Select(e => e!["event_name"]!.GetValue<string>()));
        Assert.All(sent, e => Assert.Equal(t, e!["event_time_ms"]!.ToJsonString()));
    }

    [Fact]
    public void AnEventTrackedDuringASendStaysQueuedForTheNextCycle()
    {
        StartCollector();
        Tallyrun.TrackEvent("before");
        var answer = new TaskCompletionSource();
        _sdk.Collector.Enqueue(LoopbackResponse.Empty() with { Gate = answer.Task });
        _sdk.Host.RunUntil(_sdk.Collector.WhenReceived(_sdk.Collector.Requests.Count + 1));

        Tallyrun.TrackEvent("during");
        answer.SetResult();
        Settle();

        Assert.Equal(["during"], TallyrunStorage.Events.Values.Select(e => e.Name));
        NextCycle();
        Assert.Equal("during", Body(EventPath)["events"]![0]!["event_name"]!.GetValue<string>());
        Assert.Empty(TallyrunStorage.Events);
    }

    [Fact]
    public void AUserPropertySetTwiceBeforeACycleIsSentOnceWithItsLatestValue()
    {
        StartCollector();

        Tallyrun.SetUserProperty("plan", 1);
        Tallyrun.SetUserProperty("plan", 2);
        NextCycle();

        var text = _sdk.Collector.Requests[^1].BodyText;
        Assert.Contains("\"user_properties\":{\"plan\":2,\"__app_version__\"", text, StringComparison.Ordinal);
        Assert.DoesNotContain("\"plan\":1", text, StringComparison.Ordinal);
        Assert.Equal(2L, Corvel.UserProps.UserProperties["plan"]);
    }

    [Fact]
    public void PausesGrowAfterFailedCyclesUpTo24SecondsAndFallBackTo4AfterASuccess()
    {
        for (var i = 0; i < 6; i++)
            _sdk.Collector.Enqueue(LoopbackResponse.Json("{\"error\":\"down\"}", 503));
        StartCollector();

        _sdk.Host.RunUntil(_sdk.Collector.WhenReceived(7));
        Tallyrun.TrackEvent("after_recovery");
        _sdk.Host.RunUntil(_sdk.Collector.WhenReceived(8));

        var times = _sdk.Collector.Requests.Select(r => r.ReceivedAt).ToList();
        var pauses = times.Zip(times.Skip(1), (a, b) => (b - a).TotalSeconds).ToList();
        double[] expected = [8, 12, 16, 20, 24, 24, 4];
        Assert.Equal(expected.Length, pauses.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(pauses[i], expected[i], expected[i] + (3 * _sdk.Host.Step.TotalSeconds));
        Assert.Equal(EventPath, _sdk.Collector.Requests[^1].Target);
    }

    [Fact]
    public void AFailedCycleKeepsEverythingAndLogsWithoutTheToken()
    {
        using var log = Log.Capture();
        _sdk.Collector.DefaultResponse = LoopbackResponse.Json("{}", 401);
        StartCollector();
        Tallyrun.TrackEvent("kept");
        NextCycle();
        _sdk.Collector.DefaultResponse = LoopbackResponse.Drop();
        _sdk.Host.RunUntil(_sdk.Collector.WhenReceived(_sdk.Collector.Requests.Count + 1));
        Settle();

        Assert.Equal(["kept"], TallyrunStorage.Events.Values.Select(e => e.Name));
        Assert.Equal(["__last_session__"], TallyrunStorage.UserProps.Values.Select(p => p.Name));
        Assert.True(log.Contains(LogLevel.Information, "Tallyrun: events were not delivered: HTTP/1.1 401 Unauthorized"));
        Assert.True(log.Contains(LogLevel.Information, "Tallyrun: user properties were not delivered: The server closed the connection"));
        Assert.All(log.Lines.Entries, e => Assert.DoesNotContain(SdkScope.Token, e.Message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("__app_version__")]
    [InlineData("__geo_country__")]
    public void AReservedUserPropertyNameIsRefused(string name)
    {
        using var log = Log.Capture();
        StartCollector();

        Tallyrun.SetUserProperty(name, "x");

        Assert.True(log.Contains(LogLevel.Error, $"\"{name}\" is reserved"));
        Assert.Empty(TallyrunStorage.UserProps);
        Assert.False(Corvel.UserProps.UserProperties.ContainsKey(name));
    }

    [Fact]
    public void WithoutTheCoreNothingIsSentButWhatIsTrackedWaitsInStorageForALaterRun()
    {
        var preferences = new MemoryPreferences();
        long tracked;
        using (var firstRun = new SdkScope(preferences))
        {
            using var log = Log.Capture();
            Tallyrun.Initialize();
            tracked = Tallyrun.GetTimestamp();
            Tallyrun.TrackEvent("offline", new Dictionary<string, object?> { ["k"] = "v" });
            Tallyrun.SetUserProperty("cohort", "b");
            firstRun.Host.Advance(TimeSpan.FromSeconds(10));

            Assert.True(log.Contains(LogLevel.Error, "Tallyrun require CorvelSdk initialization"));
            Assert.Empty(firstRun.Collector.Requests);
            Assert.Equal(
                $"{{\"{tracked}\":{{\"Name\":\"offline\",\"Params\":{{\"k\":\"v\"}},\"Timestamp\":{tracked}}}}}",
                preferences.GetString("@CORVEL_SDK/TALLYRUN/ED"));
            Assert.Equal($"{{\"{tracked}\":{{\"Name\":\"cohort\",\"Value\":\"b\"}}}}", preferences.GetString("@CORVEL_SDK/TALLYRUN/UP"));
            Assert.Equal("{\"offline\":1}", preferences.GetString("@CORVEL_SDK/EVENT_COUNTERS"));
        }

        using var laterRun = LaterRun(preferences);

        var sent = laterRun.Collector.Requests.Single(r => r.Target == EventPath);
        Assert.Contains($"\"events\":[{{\"event_name\":\"offline\",\"event_params\":{{\"k\":\"v\"}},\"event_time_ms\":{tracked}}}]", sent.BodyText, StringComparison.Ordinal);
        Assert.Contains("\"user_properties\":{\"cohort\":\"b\",\"__last_session__\":", laterRun.Collector.Requests.Single(r => r.Target == UserPropertyPath).BodyText, StringComparison.Ordinal);
        Assert.Equal("{}", preferences.GetString("@CORVEL_SDK/TALLYRUN/ED"));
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
            firstRun.Host.RunUntil(firstRun.Collector.WhenReceived(2));
            firstRun.Host.RunUntil(firstRun.Host.Loop.Delay(100)); // well inside the queues' delayed write

            Corvel.Shutdown();

            Assert.Equal("{}", preferences.GetString("@CORVEL_SDK/TALLYRUN/ED"));
            Assert.Equal("{}", preferences.GetString("@CORVEL_SDK/TALLYRUN/UP"));
            Assert.Equal("{\"picture_save\":1}", preferences.GetString("@CORVEL_SDK/EVENT_COUNTERS"));
        }

        using var laterRun = LaterRun(preferences);

        Assert.DoesNotContain(laterRun.Collector.Requests, r => r.Target == EventPath);
    }

    [Fact]
    public void WithoutAConfiguredSdkThereIsNowhereToQueueAndThatIsLogged()
    {
        using var log = Log.Capture();
        Corvel.ResetForTests();

        Tallyrun.TrackEvent("lost");
        Tallyrun.SetUserProperty("plan", 1);

        Assert.True(log.Contains(LogLevel.Error, "Tallyrun: \"lost\" was not queued: the SDK is not configured"));
        Assert.True(log.Contains(LogLevel.Error, "Tallyrun: \"plan\" was not queued: the SDK is not configured"));
    }

    /// <summary>A later run on the same storage: core and collector started, its first cycle sent.</summary>
    private static SdkScope LaterRun(IPreferences preferences)
    {
        var run = new SdkScope(preferences);
        run.Collector.DefaultResponse = LoopbackResponse.Empty();
        run.InitializeCore();
        Tallyrun.Initialize();
        run.Host.RunUntil(run.Host.Loop.Delay(600));
        return run;
    }

    /// <summary>Initialises the core and the collector, and lets the first cycle finish.</summary>
    private void StartCollector()
    {
        if (!Corvel.IsInitialized)
            _sdk.InitializeCore();
        Tallyrun.Initialize();
        Settle();
    }

    /// <summary>Runs the loop until the next cycle has sent and its answers have landed.</summary>
    private void NextCycle()
    {
        _sdk.Host.RunUntil(_sdk.Collector.WhenReceived(_sdk.Collector.Requests.Count + 1));
        Settle();
    }

    // Requests in flight come back while virtual time stands still; then 100 ms pass.
    private void Settle() => _sdk.Host.RunUntil(_sdk.Host.Loop.Delay(100));

    private JsonObject Body(string path) => JsonNode.Parse(_sdk.Collector.Requests.Last(r => r.Target == path).BodyText)!.AsObject();

    private int UserPropertyRequests() => _sdk.Collector.Requests.Count(r => r.Target == UserPropertyPath);

    private static List<string> Keys(JsonObject body) => [.. body.Select(p => p.Key)];
}
