/*
 * Checks how UserProps counts events, keeps user properties and saves both as JSON maps in the
 * preferences. Changes are written 200 ms after the last one, so tests advance virtual time past
 * that delay before they read the stored text. Stored maps are loaded by Initialize, which a test
 * reaches through InitializeCore or by initialising a second instance on the same preferences.
 */
using System.Text.Json.Nodes;
using CorvelSdk;
using Glimra.Tests.Persistence;

namespace Glimra.Tests.Sdk;

public sealed class UserPropsTests
{
    [Fact]
    public void ABurstOfTrackedEventsIsWrittenOnce200MsAfterTheLast()
    {
        var preferences = new RecordingPreferences();
        using var sdk = new SdkScope(preferences);
        var props = Corvel.UserProps;
        for (var i = 0; i < 3; i++)
        {
            props.TrackEvent("picture_generated");
            // Shorter than the 200 ms delay, so each further event restarts the wait.
            sdk.Host.Advance(TimeSpan.FromMilliseconds(40));
        }

        // This is 220 ms after the first event but 140 ms after the last. A delay counted from the
        // first event would have written by now.
        sdk.Host.Advance(TimeSpan.FromMilliseconds(100));
        Assert.DoesNotContain("@CORVEL_SDK/EVENT_COUNTERS", preferences.Writes);
        // Now 290 ms after the last event, so the single write is due.
        sdk.Host.Advance(TimeSpan.FromMilliseconds(150));

        Assert.Single(preferences.Writes, "@CORVEL_SDK/EVENT_COUNTERS");
        Assert.Equal("{\"picture_generated\":3}", preferences.GetString("@CORVEL_SDK/EVENT_COUNTERS"));
    }

    [Fact]
    public void PropertiesReadBackAfterARestartAsTheyWereSet()
    {
        var preferences = new RecordingPreferences();
        using var sdk = new SdkScope(preferences);
        var props = Corvel.UserProps;
        props.SetUserProperty("text", "hi");
        props.SetUserProperty("count", 3);
        props.SetUserProperty("ratio", 0.5);
        props.SetUserProperty("flag", true);
        props.SetUserProperty("nothing", null);
        props.SetUserProperty("list", new JsonArray(1, "a"));
        // Setting a name again replaces the value and keeps its place, so "count" stays second in
        // the key order below.
        props.SetUserProperty("count", 4);
        sdk.Host.Advance(TimeSpan.FromMilliseconds(250));

        // A second instance reading the same preferences stands for the next run.
        var nextRun = new UserProps();
        nextRun.Initialize();

        Assert.Equal(["text", "count", "ratio", "flag", "nothing", "list"], nextRun.UserProperties.Keys);
        Assert.Equal("hi", nextRun.UserProperties["text"]);
        Assert.Equal(4L, nextRun.UserProperties["count"]);
        Assert.Equal(0.5, nextRun.UserProperties["ratio"]);
        Assert.Equal(true, nextRun.UserProperties["flag"]);
        Assert.Null(nextRun.UserProperties["nothing"]);
        Assert.Equal("[1,\"a\"]", Assert.IsType<JsonArray>(nextRun.UserProperties["list"]).ToJsonString());
        // The running instance holds a long too, so a value has the same type before and after a
        // restart.
        Assert.Equal(4L, props.UserProperties["count"]);
    }

    [Fact]
    public void ChangesMadeBeforeInitializationAreKeptByIt()
    {
        var preferences = new RecordingPreferences();
        using var sdk = new SdkScope(preferences);
        preferences.SetString("@CORVEL_SDK/EVENT_COUNTERS", "{\"app_open\":5}");
        // Counted before the stored 5 has been loaded. Initialization has to add the two and give
        // 6, where overwriting either side would give 5 or 1.
        Corvel.UserProps.TrackEvent("app_open");

        sdk.InitializeCore();
        sdk.Host.Advance(TimeSpan.FromMilliseconds(250));

        Assert.Equal(6, Corvel.UserProps.EventCounters["app_open"]);
        Assert.Equal("{\"app_open\":6}", preferences.GetString("@CORVEL_SDK/EVENT_COUNTERS"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    public void MalformedStoredMapsStartEmpty(string stored)
    {
        var preferences = new RecordingPreferences();
        using var sdk = new SdkScope(preferences);
        preferences.SetString("@CORVEL_SDK/USER_PROPERTIES", stored);
        preferences.SetString("@CORVEL_SDK/EVENT_COUNTERS", stored);

        // "[1]" is valid JSON but not an object, so it is treated like unreadable text: both maps
        // start empty and nothing is thrown.
        sdk.InitializeCore();

        Assert.Empty(Corvel.UserProps.UserProperties);
        Assert.Empty(Corvel.UserProps.EventCounters);
    }
}
