using Glimra.Engine.Logging;
using Quillmoor.Analytics;

namespace Glimra.Tests.Analytics;

[Collection("CorvelSdk")]
public sealed class AttributionTests : IDisposable
{
    private const string CacheKey = "AF_ATTRIBUTION_CACHE";

    private readonly AnalyticsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void EightSecondsOfSilenceReportNotFetchedByTimeout()
    {
        using var log = Log.Capture();
        var start = _scope.Host.Loop.Time;

        var bootstrap = _scope.Service.Bootstrap();
        _scope.Host.Advance(TimeSpan.FromSeconds(7.9));
        Assert.False(bootstrap.IsCompleted);
        _scope.Host.RunUntil(bootstrap);

        Assert.InRange(_scope.Host.Loop.Time - start, 8.0, 8.2);
        Assert.Equal(("af_status", "NotFetchedByTimeout"), _scope.AppAnalytics.UserProperties[^1]);
        Assert.True(log.Contains(LogLevel.Information, "ATTRIBUTION: {\"af_status\":\"NotFetchedByTimeout\"}"));
        Assert.False(_scope.Preferences.HasKey(CacheKey));
    }

    [Fact]
    public void AnAnswerEndsTheWaitAndIsCachedWhileALateOneOnlyUpdatesTheCache()
    {
        var bootstrap = _scope.Service.Bootstrap();
        _scope.Host.Advance(TimeSpan.FromSeconds(2));
        _scope.Attribution.Callbacks!.OnConversionDataSuccess(
            "{\"af_status\":\"Non-organic\",\"media_source\":\"video_ads\",\"campaign\":\"winter\",\"campaign_id\":\"c-7\",\"is_first_launch\":true}");
        _scope.Host.RunUntil(bootstrap);

        Assert.Equal(
            [("af_status", "Non-organic"), ("af_media_source", "video_ads"), ("af_campaign", "winter"), ("af_campaign_id", "c-7")],
            _scope.AppAnalytics.UserProperties.TakeLast(4));
        Assert.Equal(
            "{\"af_status\":\"Non-organic\",\"media_source\":\"video_ads\",\"campaign\":\"winter\",\"campaign_id\":\"c-7\",\"is_first_launch\":true}",
            _scope.Preferences.GetString(CacheKey));

        var reported = _scope.AppAnalytics.UserProperties.Count;
        _scope.Attribution.Callbacks.OnAppOpenAttribution("{\"af_status\":\"Organic\"}");
        Assert.Equal("{\"af_status\":\"Organic\"}", _scope.Preferences.GetString(CacheKey));
        Assert.Equal(reported, _scope.AppAnalytics.UserProperties.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWaitEndsInTheFrameTheAnswerOrTheFailureArrives(bool succeeds)
    {
        _scope.Service.Bootstrap();
        var handler = (AppsFlyerAttributionHandler)_scope.Attribution.Callbacks!;
        var attribution = handler.GetAttribution(8);
        _scope.Host.RunFrames(3);
        Assert.False(attribution.IsCompleted);

        if (succeeds)
            handler.OnConversionDataSuccess("{\"af_status\":\"Organic\"}");
        else
            handler.OnConversionDataFail("no network");
        _scope.Host.RunFrames(1);

        Assert.True(attribution.IsCompleted);
        Assert.Equal(succeeds ? "Organic" : "NotFetchedByTimeout", _scope.Host.RunUntil(attribution)["af_status"]);
    }

    [Fact]
    public void AFailureInTimeFallsBackToTheCachedAttribution()
    {
        using var log = Log.Capture();
        _scope.Preferences.SetString(CacheKey, "{\"af_status\":\"Non-organic\",\"media_source\":\"search\"}");

        var bootstrap = _scope.Service.Bootstrap();
        _scope.Attribution.Callbacks!.OnConversionDataFail("timeout on the attribution server");
        _scope.Host.RunUntil(bootstrap, TimeSpan.FromSeconds(1));

        Assert.True(log.Contains(LogLevel.Warning, "Attribution not fetched: timeout on the attribution server"));
        Assert.Equal([("af_status", "Non-organic"), ("af_media_source", "search")], _scope.AppAnalytics.UserProperties.TakeLast(2));
    }

    [Fact]
    public void AFailureWithoutACacheReportsNotFetchedByTimeoutAtOnce()
    {
        var bootstrap = _scope.Service.Bootstrap();
        _scope.Attribution.Callbacks!.OnAppOpenAttributionFailure("no network");
        _scope.Host.RunUntil(bootstrap, TimeSpan.FromSeconds(1));

        Assert.Equal(("af_status", "NotFetchedByTimeout"), _scope.AppAnalytics.UserProperties[^1]);
    }

    [Fact]
    public void TheSdkIsSetUpWithTheBuildsKeysAndItsCallbacksLiveOnOneEngineObject()
    {
        _scope.BootstrapOrganic();

        Assert.Equal((AnalyticsScope.DevKey, AnalyticsScope.AppId, true), (_scope.Attribution.DevKey, _scope.Attribution.AppId, _scope.Attribution.Started));
        var holder = Assert.Single(_scope.Host.Scene.Root.Children, n => n.Name == "AppsFlyerObject");
        Assert.Same(_scope.Attribution.Callbacks, holder.GetComponent<AppsFlyerAttributionHandler>());
    }
}
