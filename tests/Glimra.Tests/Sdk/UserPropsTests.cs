using System.Text.Json.Nodes;
using CorvelSdk;
using Glimra.Tests.Persistence;

namespace Glimra.Tests.Sdk;

[Collection("CorvelSdk")]
public sealed class UserPropsTests : IDisposable
{
    private readonly RecordingPreferences _preferences = new();
    private readonly SdkScope _sdk;

    public UserPropsTests() => _sdk = new SdkScope(_preferences);

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void ABurstOfTrackedEventsIsWrittenOnce200MsAfterTheLast()
    {
        var props = Corvel.UserProps;
        for (var i = 0; i < 3; i++)
        {
            props.TrackEvent("picture_generated");
            _sdk.Host.Advance(TimeSpan.FromMilliseconds(40));
        }

        _sdk.Host.Advance(TimeSpan.FromMilliseconds(100));
        Assert.DoesNotContain("@CORVEL_SDK/EVENT_COUNTERS", _preferences.Writes);
        _sdk.Host.Advance(TimeSpan.FromMilliseconds(150));

        Assert.Single(_preferences.Writes, "@CORVEL_SDK/EVENT_COUNTERS");
        Assert.Equal("{\"picture_generated\":3}", _preferences.GetString("@CORVEL_SDK/EVENT_COUNTERS"));
    }

    [Fact]
    public void PropertiesReadBackAfterARestartAsTheyWereSet()
    {
        var props = Corvel.UserProps;
        props.SetUserProperty("text", "hi");
        props.SetUserProperty("count", 3);
        props.SetUserProperty("ratio", 0.5);
        props.SetUserProperty("flag", true);
        props.SetUserProperty("nothing", null);
        props.SetUserProperty("list", new JsonArray(1, "a"));
        props.SetUserProperty("count", 4);
        _sdk.Host.Advance(TimeSpan.FromMilliseconds(250));

        var nextRun = new UserProps();
        nextRun.Initialize();

        Assert.Equal(["text", "count", "ratio", "flag", "nothing", "list"], nextRun.UserProperties.Keys);
        Assert.Equal("hi", nextRun.UserProperties["text"]);
        Assert.Equal(4L, nextRun.UserProperties["count"]);
        Assert.Equal(0.5, nextRun.UserProperties["ratio"]);
        Assert.Equal(true, nextRun.UserProperties["flag"]);
        Assert.Null(nextRun.UserProperties["nothing"]);
        Assert.Equal("[1,\"a\"]", Assert.IsType<JsonArray>(nextRun.UserProperties["list"]).ToJsonString());
        Assert.Equal(4L, props.UserProperties["count"]);
    }

    [Fact]
    public void ChangesMadeBeforeInitializationAreKeptByIt()
    {
        _preferences.SetString("@CORVEL_SDK/EVENT_COUNTERS", "{\"app_open\":5}");
        Corvel.UserProps.TrackEvent("app_open");

        _sdk.InitializeCore();
        _sdk.Host.Advance(TimeSpan.FromMilliseconds(250));

        Assert.Equal(6, Corvel.UserProps.EventCounters["app_open"]);
        Assert.Equal("{\"app_open\":6}", _preferences.GetString("@CORVEL_SDK/EVENT_COUNTERS"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    public void MalformedStoredMapsStartEmpty(string stored)
    {
        _preferences.SetString("@CORVEL_SDK/USER_PROPERTIES", stored);
        _preferences.SetString("@CORVEL_SDK/EVENT_COUNTERS", stored);

        _sdk.InitializeCore();

        Assert.Empty(Corvel.UserProps.UserProperties);
        Assert.Empty(Corvel.UserProps.EventCounters);
    }
}
