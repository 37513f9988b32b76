/*
 * Checks how start-up waits for the attribution SDK and what it reports when the answer comes,
 * fails or stays away. Bootstrap starts the SDK and waits; the tests then act as the SDK by
 * invoking its callbacks and run the host until the wait ends. The outcome is read from the user
 * properties sent to app analytics and from the cached JSON in the preferences. A scope gets fresh
 * preferences, so a cache exists only where a test writes one or an answer has come in.
 */
using Glimra.Engine.Logging;
using Quillmoor.Analytics;

namespace Glimra.Tests.Analytics;

public sealed class AttributionTests
{
    private const string CacheKey = "AF_ATTRIBUTION_CACHE";

    [Fact]
    public void EightSecondsOfSilenceReportNotFetchedByTimeout()
    {
        using var scope = new AnalyticsScope();
        using var log = Log.Capture();
        var start = scope.Host.Loop.Time;

        var bootstrap = scope.Service.Bootstrap();
        scope.Host.Advance(TimeSpan.FromSeconds(7.9));
        // Still waiting at 7.9 seconds; together with the range below this fixes the limit at
        // eight seconds, give or take a few frames.
        Assert.False(bootstrap.IsCompleted);
        scope.Host.RunUntil(bootstrap);

        Assert.InRange(scope.Host.Loop.Time - start, 8.0, 8.2);
        Assert.Equal(("af_status", "NotFetchedByTimeout"), scope.AppAnalytics.UserProperties[^1]);
        Assert.True(log.Contains(LogLevel.Information, "ATTRIBUTION: {\"af_status\":\"NotFetchedByTimeout\"}"));
        Assert.False(scope.Preferences.HasKey(CacheKey));
    }

    [Fact]
    public void AnAnswerEndsTheWaitAndIsCachedWhileALateOneOnlyUpdatesTheCache()
    {
        using var scope = new AnalyticsScope();
        var bootstrap = scope.Service.Bootstrap();
        scope.Host.Advance(TimeSpan.FromSeconds(2));
        scope.Attribution.Callbacks!.OnConversionDataSuccess(
            "{\"af_status\":\"Non-organic\",\"media_source\":\"video_ads\",\"campaign\":\"winter\",\"campaign_id\":\"c-7\",\"is_first_launch\":true}");
        scope.Host.RunUntil(bootstrap);

        // Four fields are reported, with af_ put in front where it is missing; is_first_launch is
        // not, though the cache below keeps the answer's full text.
        Assert.Equal(
            [("af_status", "Non-organic"), ("af_media_source", "video_ads"), ("af_campaign", "winter"), ("af_campaign_id", "c-7")],
            scope.AppAnalytics.UserProperties.TakeLast(4));
        Assert.Equal(
            "{\"af_status\":\"Non-organic\",\"media_source\":\"video_ads\",\"campaign\":\"winter\",\"campaign_id\":\"c-7\",\"is_first_launch\":true}",
            scope.Preferences.GetString(CacheKey));

        // Remembering the count shows that the late answer adds no user property, while the cache
        // takes its text.
        var reported = scope.AppAnalytics.UserProperties.Count;
        scope.Attribution.Callbacks.OnAppOpenAttribution("{\"af_status\":\"Organic\"}");
        Assert.Equal("{\"af_status\":\"Organic\"}", scope.Preferences.GetString(CacheKey));
        Assert.Equal(reported, scope.AppAnalytics.UserProperties.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWaitEndsInTheFrameTheAnswerOrTheFailureArrives(bool succeeds)
    {
        using var scope = new AnalyticsScope();
        // Bootstrap is started first, as the handler is taken from the SDK's callbacks afterwards.
        // Its own task is not awaited; the test watches a second wait of its own.
        scope.Service.Bootstrap();
        var handler = (AppsFlyerAttributionHandler)scope.Attribution.Callbacks!;
        var attribution = handler.GetAttribution(8);
        scope.Host.RunFrames(3);
        Assert.False(attribution.IsCompleted);

        if (succeeds)
            handler.OnConversionDataSuccess("{\"af_status\":\"Organic\"}");
        else
            handler.OnConversionDataFail("no network");
        // One frame must be enough: a wait that looked at the answer only now and then, or slept
        // to the end, would still be pending here.
        scope.Host.RunFrames(1);

        Assert.True(attribution.IsCompleted);
        // The failed case has no cache to fall back on, so it gives the same status as a timeout.
        Assert.Equal(succeeds ? "Organic" : "NotFetchedByTimeout", scope.Host.RunUntil(attribution)["af_status"]);
    }

    [Fact]
    public void AFailureInTimeFallsBackToTheCachedAttribution()
    {
        using var scope = new AnalyticsScope();
        using var log = Log.Capture();
        scope.Preferences.SetString(CacheKey, "{\"af_status\":\"Non-organic\",\"media_source\":\"search\"}");

        var bootstrap = scope.Service.Bootstrap();
        scope.Attribution.Callbacks!.OnConversionDataFail("timeout on the attribution server");
        // The limit of one second is far below the eight of the full wait, so the failure itself
        // must end it.
        scope.Host.RunUntil(bootstrap, TimeSpan.FromSeconds(1));

        Assert.True(log.Contains(LogLevel.Warning, "Attribution not fetched: timeout on the attribution server"));
        // The cached answer has only two fields, and only those two are reported.
        Assert.Equal([("af_status", "Non-organic"), ("af_media_source", "search")], scope.AppAnalytics.UserProperties.TakeLast(2));
    }

    [Fact]
    public void AFailureWithoutACacheReportsNotFetchedByTimeoutAtOnce()
    {
        using var scope = new AnalyticsScope();
        var bootstrap = scope.Service.Bootstrap();
        // The app-open failure callback ends the wait just as OnConversionDataFail does.
        scope.Attribution.Callbacks!.OnAppOpenAttributionFailure("no network");
        scope.Host.RunUntil(bootstrap, TimeSpan.FromSeconds(1));

        Assert.Equal(("af_status", "NotFetchedByTimeout"), scope.AppAnalytics.UserProperties[^1]);
    }

    [Fact]
    public void TheSdkIsSetUpWithTheBuildsKeysAndItsCallbacksLiveOnOneEngineObject()
    {
        using var scope = new AnalyticsScope();
        scope.BootstrapOrganic();

        Assert.Equal((AnalyticsScope.DevKey, AnalyticsScope.AppId, true), (scope.Attribution.DevKey, scope.Attribution.AppId, scope.Attribution.Started));
        // Single fails on a second object of that name, and the check below ties the SDK's
        // callbacks to the component on this one.
        var holder = Assert.Single(scope.Host.Scene.Root.Children, n => n.Name == "AppsFlyerObject");
        Assert.Same(scope.Attribution.Callbacks, holder.GetComponent<AppsFlyerAttributionHandler>());
    }
}
