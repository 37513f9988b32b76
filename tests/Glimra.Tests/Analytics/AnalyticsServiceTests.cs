/*
 * Follows events, screens and user ids from AnalyticsService and the static facade to the places
 * that receive them. AnalyticsScope provides a run on a virtual clock with a loopback collector
 * and recording SDKs. Tests start the service with Bootstrap, directly or through
 * BootstrapOrganic, and then track. The recording SDKs can be read straight away, while collector
 * traffic needs the host to run until the request has arrived; SentEvents and SentUserProperties
 * decode those requests.
 */
using System.Text.Json.Nodes;
using Glimra.Engine.Logging;
using AnalyticsFacade = Quillmoor.Analytics.Analytics;

namespace Glimra.Tests.Analytics;

public sealed class AnalyticsServiceTests
{
    [Fact]
    public void EventsTrackedBeforeBootstrapEndsFollowTheSessionEventsWithThisRunsNumbers()
    {
        using var scope = new AnalyticsScope();
        // Two earlier sessions are stored, so this run becomes session 3 and no first-session
        // event is expected.
        scope.Preferences.SetInt("@QM_ANALYTICS/SESSION_NUMBER", 2);
        // Milliseconds since the Unix epoch for 09:00 UTC on the day before the scope's default
        // start, which makes the retention day 1.
        scope.Preferences.SetString("@QM_ANALYTICS/COHORT_DATE", "1797930000000");
        scope.Service.TrackEvent("picture", "save", new Dictionary<string, object?> { ["prompt"] = "a red fox" });

        var bootstrap = scope.Service.Bootstrap();
        scope.Service.TrackEvent("onboarding", "step_1");
        scope.Host.Advance(TimeSpan.FromSeconds(1));
        // Attribution has not answered after a second, so Bootstrap is still waiting. The session
        // event is out, but both tracked events are held back.
        Assert.Equal(["session_started"], scope.AppAnalytics.Events.Select(e => e.Name));
        scope.Attribution.Callbacks!.OnConversionDataSuccess("{\"af_status\":\"Organic\"}");
        scope.Host.RunUntil(bootstrap);

        // The held events come out in the order they were tracked. Even the one from before
        // Bootstrap carries session 3, so the numbers are filled in on release and not at the time
        // of the call.
        Assert.Equal(
            [
                ("session_started", "session_number=3, retention_day=1"),
                ("picture_save", "prompt=a red fox, session_number=3, retention_day=1"),
                ("onboarding_step_1", "session_number=3, retention_day=1"),
            ],
            scope.AppAnalyticsEvents());
    }

    [Fact]
    public void TheCallersMapCarriesTheSessionNumbersAfterwards()
    {
        using var scope = new AnalyticsScope();
        scope.BootstrapOrganic();
        var parameters = new Dictionary<string, object?> { ["category"] = "Anime", ["session_number"] = "mine" };

        scope.Service.TrackEvent("onboarding", "step_3", parameters);

        // The service writes into the caller's own dictionary: its "mine" is replaced by "1" and
        // retention_day is added. A caller that reuses a map finds these entries in it.
        Assert.Equal(new Dictionary<string, object?> { ["category"] = "Anime", ["session_number"] = "1", ["retention_day"] = "0" }, parameters);
    }

    [Fact]
    public void APictureSaveReachesTheCollectorAndTheAppAnalyticsServiceAsPictureSave()
    {
        using var scope = new AnalyticsScope();
        scope.BootstrapOrganic();

        scope.Service.TrackEvent("picture", "save", new Dictionary<string, object?> { ["prompt"] = "lighthouse", ["category"] = "Oil Painting" });
        // The collector is reached by requests, so the host has to run until the event shows up
        // there; 30 seconds is only the limit.
        scope.Host.RunUntil(() => SentEvents(scope).Any(e => (string?)e["event_name"] == "picture_save"), TimeSpan.FromSeconds(30));

        var sent = SentEvents(scope).Single(e => (string?)e["event_name"] == "picture_save");
        Assert.Equal(
            "{\"prompt\":\"lighthouse\",\"category\":\"Oil Painting\",\"session_number\":\"1\",\"retention_day\":\"0\"}",
            sent["event_params"]!.ToJsonString());
        // Empty preferences make this a first session, hence session_first ahead of
        // session_started.
        Assert.Equal(["session_first", "session_started", "picture_save"], SentEvents(scope).Select(e => (string?)e["event_name"]));
        Assert.Equal(("picture_save", "prompt=lighthouse, category=Oil Painting, session_number=1, retention_day=0"), scope.AppAnalyticsEvents().Last());
        // the attribution service takes no app events
        Assert.Empty(scope.Attribution.Events);
    }

    [Fact]
    public void ScreensAndUserIdsReachEveryModuleThatTakesThem()
    {
        using var scope = new AnalyticsScope();
        scope.BootstrapOrganic();

        AnalyticsFacade.TrackScreenView("PictureScreen");
        AnalyticsFacade.SetUserId("user-9");
        // Events and user properties arrive in requests to different targets, so the wait must
        // cover both before either is checked.
        scope.Host.RunUntil(() => SentEvents(scope).Any(e => (string?)e["event_name"] == "navigation") && SentUserProperties(scope).ContainsKey("user_id"), TimeSpan.FromSeconds(30));

        Assert.Equal("{\"screenName\":\"PictureScreen\"}", SentEvents(scope).Single(e => (string?)e["event_name"] == "navigation")["event_params"]!.ToJsonString());
        Assert.Equal("user-9", (string?)SentUserProperties(scope)["user_id"]);
        Assert.Equal([("PictureScreen", "PictureScreen")], scope.AppAnalytics.Screens);
        Assert.Equal(["user-9"], scope.AppAnalytics.UserIds);
        // The same screen view has another name here: "navigate" for the attribution SDK,
        // "navigation" at the collector.
        Assert.Equal(("navigate", "PictureScreen"), (scope.Attribution.Events.Single().Name, scope.Attribution.Events.Single().Values["screenName"]));
        Assert.Equal(["user-9"], scope.Attribution.CustomerUserIds);
    }

    [Fact]
    public void NoSecretReachesALogLine()
    {
        using var scope = new AnalyticsScope();
        using var log = Log.Capture();

        scope.BootstrapOrganic();
        scope.Service.TrackEvent("picture", "save");
        scope.Host.RunUntil(() => SentEvents(scope).Any(e => (string?)e["event_name"] == "picture_save"), TimeSpan.FromSeconds(30));

        // Without any log lines the search for secrets below would pass without having checked
        // anything.
        Assert.NotEmpty(log.Lines.Entries);
        Assert.DoesNotContain(log.Lines.Entries, e => e.Message.Contains(AnalyticsScope.Token, StringComparison.Ordinal) || e.Message.Contains(AnalyticsScope.DevKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// Merges all user-property requests into one object in order of arrival, so a later value for
    /// a name replaces an earlier one.
    /// </summary>
    private static JsonObject SentUserProperties(AnalyticsScope scope)
    {
        var sent = new JsonObject();
        foreach (var request in scope.Collector.Requests.Where(r => r.Target == "/collector/user-property"))
        {
            foreach (var (name, value) in JsonNode.Parse(request.BodyText)!["user_properties"]!.AsObject())
                sent[name] = value?.DeepClone();
        }

        return sent;
    }

    /// <summary>
    /// Flattens the event batches into one sequence. It is evaluated lazily and parses the bodies
    /// anew on each call, which lets the waiting conditions above see requests that arrived since
    /// the last frame.
    /// </summary>
    private static IEnumerable<JsonObject> SentEvents(AnalyticsScope scope) =>
        scope.Collector.Requests
            .Where(r => r.Target == "/collector/event")
            .SelectMany(r => JsonNode.Parse(r.BodyText)!["events"]!.AsArray())
            .Select(e => e!.AsObject());
}
