using System.Text.Json.Nodes;
using Glimra.Engine.Logging;
using AnalyticsFacade = Quillmoor.Analytics.Analytics;

namespace Glimra.Tests.Analytics;

[Collection("CorvelSdk")]
public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly AnalyticsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void EventsTrackedBeforeBootstrapEndsFollowTheSessionEventsWithThisRunsNumbers()
    {
        _scope.Preferences.SetInt("@QM_ANALYTICS/SESSION_NUMBER", 2);
        _scope.Preferences.SetString("@QM_ANALYTICS/COHORT_DATE", "1797930000000");
        _scope.Service.TrackEvent("picture", "save", new Dictionary<string, object?> { ["prompt"] = "a red fox" });

        var bootstrap = _scope.Service.Bootstrap();
        _scope.Service.TrackEvent("onboarding", "step_1");
        _scope.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["session_started"], _scope.AppAnalytics.Events.Select(e => e.Name));
        _scope.Attribution.Callbacks!.OnConversionDataSuccess("{\"af_status\":\"Organic\"}");
        _scope.Host.RunUntil(bootstrap);

        Assert.Equal(
            [
                ("session_started", "session_number=3, retention_day=1"),
                ("picture_save", "prompt=a red fox, session_number=3, retention_day=1"),
                ("onboarding_step_1", "session_number=3, retention_day=1"),
            ],
            _scope.AppAnalyticsEvents());
    }

    [Fact]
    public void TheCallersMapCarriesTheSessionNumbersAfterwards()
    {
        _scope.BootstrapOrganic();
        var parameters = new Dictionary<string, object?> { ["category"] = "Anime", ["session_number"] = "mine" };

        _scope.Service.TrackEvent("onboarding", "step_3", parameters);

        Assert.Equal(new Dictionary<string, object?> { ["category"] = "Anime", ["session_number"] = "1", ["retention_day"] = "0" }, parameters);
    }

    [Fact]
    public void APictureSaveReachesTheCollectorAndTheAppAnalyticsServiceAsPictureSave()
    {
        _scope.BootstrapOrganic();

        _scope.Service.TrackEvent("picture", "save", new Dictionary<string, object?> { ["prompt"] = "lighthouse", ["category"] = "Oil Painting" });
        _scope.Host.RunUntil(() => SentEvents().Any(e => (string?)e["event_name"] == "picture_save"), TimeSpan.FromSeconds(30));

        var sent = SentEvents().Single(e => (string?)e["event_name"] == "picture_save");
        Assert.Equal(
            "{\"prompt\":\"lighthouse\",\"category\":\"Oil Painting\",\"session_number\":\"1\",\"retention_day\":\"0\"}",
            sent["event_params"]!.ToJsonString());
        Assert.Equal(["session_first", "session_started", "picture_save"], SentEvents().Select(e => (string?)e["event_name"]));
        Assert.Equal(("picture_save", "prompt=lighthouse, category=Oil Painting, session_number=1, retention_day=0"), _scope.AppAnalyticsEvents().Last());
        // the attribution service takes no app events
        Assert.Empty(_scope.Attribution.Events);
    }

    [Fact]
    public void ScreensAndUserIdsReachEveryModuleThatTakesThem()
    {
        _scope.BootstrapOrganic();

        AnalyticsFacade.TrackScreenView("PictureScreen");
        AnalyticsFacade.SetUserId("user-9");
        _scope.Host.RunUntil(() => SentEvents().Any(e => (string?)e["event_name"] == "navigation") && SentUserProperties().ContainsKey("user_id"), TimeSpan.FromSeconds(30));

        Assert.Equal("{\"screenName\":\"PictureScreen\"}", SentEvents().Single(e => (string?)e["event_name"] == "navigation")["event_params"]!.ToJsonString());
        Assert.Equal("user-9", (string?)SentUserProperties()["user_id"]);
        Assert.Equal([("PictureScreen", "PictureScreen")], _scope.AppAnalytics.Screens);
        Assert.Equal(["user-9"], _scope.AppAnalytics.UserIds);
        Assert.Equal(("navigate", "PictureScreen"), (_scope.Attribution.Events.Single().Name, _scope.Attribution.Events.Single().Values["screenName"]));
        Assert.Equal(["user-9"], _scope.Attribution.CustomerUserIds);
    }

    [Fact]
    public void NoSecretReachesALogLine()
    {
        using var log = Log.Capture();

        _scope.BootstrapOrganic();
        _scope.Service.TrackEvent("picture", "save");
        _scope.Host.RunUntil(() => SentEvents().Any(e => (string?)e["event_name"] == "picture_save"), TimeSpan.FromSeconds(30));

        Assert.NotEmpty(log.Lines.Entries);
        Assert.DoesNotContain(log.Lines.Entries, e => e.Message.Contains(AnalyticsScope.Token, StringComparison.Ordinal) || e.Message.Contains(AnalyticsScope.DevKey, StringComparison.Ordinal));
    }

    private JsonObject SentUserProperties()
    {
        var sent = new JsonObject();
        foreach (var request in _scope.Collector.Requests.Where(r => r.Target == "/collector/user-property"))
        {
            foreach (var (name, value) in JsonNode.Parse(request.BodyText)!["user_properties"]!.AsObject())
                sent[name] = value?.DeepClone();
        }

        return sent;
    }

    private IEnumerable<JsonObject> SentEvents() =>
        _scope.Collector.Requests
            .Where(r => r.Target == "/collector/event")
            .SelectMany(r => JsonNode.Parse(r.BodyText)!["events"]!.AsArray())
            .Select(e => e!.AsObject());
}
