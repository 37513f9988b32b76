/*
 * Runs Tunekit.FetchConfig against a loopback configuration service and checks when the cache
 * answers, what a request looks like, what is stored, and what a failure leaves behind. Tests
 * usually build a scope, initialise it, plant a cache of a chosen age, and then drive the fetch
 * with Host.RunUntil. Ages are measured on the host's clock, which tests move by hand, so an hour
 * passes without waiting.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.Testing;
using static Glimra.Tests.Sdk.Experiments.ConfigJson;

namespace Glimra.Tests.Sdk.Experiments;

public sealed class TunekitFetchTests
{
    /// <summary>
    /// The cached and the served configuration differ in the value of bannerEnabled, so the
    /// returned text reveals which of them answered.
    /// </summary>
    private static readonly string _cached = Config([Parameter("bannerEnabled", false)]).ToJsonString();
    private static readonly string _served = Config([Parameter("bannerEnabled", true)]).ToJsonString();

    /// <summary>A fresh SDK whose configuration service serves the newer configuration.</summary>
    private static TunekitScope ServingScope()
    {
        var scope = new TunekitScope();
        scope.ConfigService.DefaultResponse = LoopbackResponse.Json(_served);
        return scope;
    }

    /// <summary>
    /// Age is cut to whole seconds before it is compared with 3600: 3,600,900 ms counts as 3600 and
    /// still uses the cache, while 3,601,000 ms counts as 3601 and fetches. The negative age is a
    /// stamp one day in the future, which also counts as fresh.
    /// </summary>
    [Theory]
    [InlineData(3_600_000, false)]
    [InlineData(3_600_900, false)]
    [InlineData(3_601_000, true)]
    [InlineData(-86_400_000, false)]
    public void TheCacheIsUsedWhileItIsAtMostTheDurationInWholeSecondsOld(long ageMs, bool fetches)
    {
        using var scope = ServingScope();
        scope.Initialize();
        scope.SetCache(_cached, TimeSpan.FromMilliseconds(ageMs));

        var config = scope.Host.RunUntil(Tunekit.FetchConfig(3600));

        Assert.Equal(fetches ? _served : _cached, config.GetRawText());
        Assert.Equal(fetches ? 1 : 0, scope.ConfigService.Requests.Count);
    }

    [Fact]
    public void AFetchIsAnAuthorisedGetWhoseAnswerIsCachedWithItsTime()
    {
        using var scope = ServingScope();
        scope.Initialize();
        // The relaxed encoder leaves é and ü unescaped, so the body carries multi-byte UTF-8 that
        // the fetch has to decode correctly.
        var served = Config([Parameter("caf\u00e9", "\u00fcber")]).ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        scope.ConfigService.DefaultResponse = LoopbackResponse.Json(served);

        var config = scope.Host.RunUntil(Tunekit.FetchConfig(3600));

        var request = Assert.Single(scope.ConfigService.Requests);
        Assert.Equal(("GET", "/api/v1.0/config"), (request.Method, request.Target));
        Assert.Equal("Bearer " + SdkScope.Token, request.Header("Authorization"));
        Assert.Equal("application/json", request.Header("Accept"));
        Assert.Equal("\u00fcber", config.GetProperty("remote_config").GetProperty("parameters")[0].GetProperty("value").GetString());
        // Compared as JSON trees, since the cached text may escape characters differently from the
        // served text.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(served), JsonNode.Parse(scope.Cache)));
        // The stamp is Unix milliseconds written as invariant decimal text, the same form
        // TunekitScope.SetCache writes.
        var fetchedAt = long.Parse(scope.Preferences.GetString(TunekitScope.FetchTimeKey), CultureInfo.InvariantCulture);
        Assert.InRange(scope.Now.ToUnixTimeMilliseconds() - fetchedAt, 0, 1000);
        // a second fetch within the hour asks nothing
        scope.Host.RunUntil(Tunekit.FetchConfig(3600));
        Assert.Single(scope.ConfigService.Requests);
    }

    [Fact]
    public void AnHourOfWallClockLaterTheConfigurationIsFetchedAgain()
    {
        using var scope = ServingScope();
        scope.Initialize();
        scope.Host.RunUntil(Tunekit.FetchConfig(3600));

        // At 3600 seconds the cache still answers, because the limit is inclusive; the two further
        // seconds below take its age past it.
        scope.Host.Clock.Advance(TimeSpan.FromSeconds(3600));
        scope.Host.RunUntil(Tunekit.FetchConfig(3600));
        Assert.Single(scope.ConfigService.Requests);

        scope.Host.Clock.Advance(TimeSpan.FromSeconds(2));
        scope.Host.RunUntil(Tunekit.FetchConfig(3600));
        Assert.Equal(2, scope.ConfigService.Requests.Count);
    }

    /// <summary>
    /// The first column is the text looked for in the error log; rows that leave it empty pin no
    /// wording. Besides error statuses and a dropped connection, the rows cover bodies that arrive
    /// but are unusable: an array instead of an object, nothing at all, a valid configuration
    /// encoded as UTF-16, and 5,242,880 opening brackets that are never closed.
    /// </summary>
    public static TheoryData<string, LoopbackResponse> FailedFetches => new()
    {
        { "HTTP/1.1 404 Not Found", LoopbackResponse.Json("{\"error\":\"no config\"}", 404) },
        { "HTTP/1.1 401 Unauthorized", LoopbackResponse.Empty(401) },
        { "", LoopbackResponse.Drop() },
        { "", LoopbackResponse.Json("[1, 2]") },
        { "", LoopbackResponse.Json("") },
        { "", new LoopbackResponse { Body = Encoding.Unicode.GetBytes(_served) } },
        { "", new LoopbackResponse { Body = [0xFF, 0xFE, 0x7B, 0x7D] } },
        { "", LoopbackResponse.Json("{\"remote_config\": " + new string('[', 5 * 1024 * 1024)) },
    };

    [Theory]
    [MemberData(nameof(FailedFetches))]
    public void AFailedFetchLogsTheErrorAndKeepsTheCache(string message, LoopbackResponse response)
    {
        using var scope = ServingScope();
        using var log = Log.Capture();
        scope.Initialize();
        // Two days is far beyond the 3600 seconds asked for, so the fetch has to try the service
        // before it falls back.
        scope.SetCache(_cached, TimeSpan.FromDays(2));
        var fetchTime = scope.Preferences.GetString(TunekitScope.FetchTimeKey);
        scope.ConfigService.DefaultResponse = response;

        var config = scope.Host.RunUntil(Tunekit.FetchConfig(3600));

        Assert.Equal(_cached, config.GetRawText());
        Assert.Equal(_cached, scope.Cache);
        // The stamp must not move on failure; a renewed one would make the stale cache pass as
        // fresh for another hour.
        Assert.Equal(fetchTime, scope.Preferences.GetString(TunekitScope.FetchTimeKey));
        // The cause is reported through the log alone, as the caller receives the cached
        // configuration, and the bearer token must stay out of those error entries.
        Assert.True(log.Contains(LogLevel.Error, message));
        Assert.False(log.Contains(LogLevel.Error, SdkScope.Token));
    }

    [Fact]
    public void WithoutNetworkOnTheFirstRunTheFetchFailsWithAnEmptyCache()
    {
        using var scope = ServingScope();
        using var log = Log.Capture();
        scope.Initialize();
        scope.ConfigService.DefaultResponse = LoopbackResponse.Empty(503);

        // With nothing cached there is no fallback, so the task itself fails. The exception names
        // the empty cache, while the HTTP status appears in the log.
        var error = Assert.Throws<InvalidOperationException>(() => scope.Host.RunUntil(Tunekit.FetchConfig(3600)));

        Assert.Equal("Config cache is empty", error.Message);
        Assert.True(log.Contains(LogLevel.Error, "HTTP/1.1 503 Service Unavailable"));
        Assert.False(scope.Preferences.HasKey(TunekitScope.CacheKey));
    }

    [Fact]
    public void AFiveMegabyteConfigurationIsFetchedCachedAndActivated()
    {
        using var scope = ServingScope();
        scope.Initialize();
        var big = Config([Parameter("bannerEnabled", true)]);
        // 5 × 1024 × 1024 characters in a root field of their own make the text large without
        // touching the parameters.
        big["padding"] = new string('x', 5 * 1024 * 1024);
        scope.ConfigService.DefaultResponse = LoopbackResponse.Json(big.ToJsonString());

        scope.Host.RunUntil(Tunekit.FetchConfig(3600));
        // Activate is handed no configuration, so the true read back below shows that the fetched
        // one reached it.
        var activated = scope.Host.RunUntil(Tunekit.Activate());

        Assert.True(scope.Cache.Length > 5 * 1024 * 1024);
        Assert.True(activated.GetValue("bannerEnabled").BoolValue);
    }

    [Fact]
    public void WithoutTheSdkCoreTunekitRefusesToStartAndTheFetchFallsBackToTheCache()
    {
        using var scope = ServingScope();
        using var log = Log.Capture();
        scope.SetCache(_cached, TimeSpan.FromDays(2));

        // The scope has configured the SDK but not initialised its core. Tunekit.Initialize then
        // logs an error instead of throwing and writes no first-launch key, and the fetch returns
        // the two-day-old cache without sending a request.
        Tunekit.Initialize();
        var config = scope.Host.RunUntil(Tunekit.FetchConfig(3600));

        Assert.True(log.Contains(LogLevel.Error, "Tunekit require CorvelSdk initialization"));
        Assert.Equal(_cached, config.GetRawText());
        Assert.Empty(scope.ConfigService.Requests);
        Assert.False(scope.Preferences.HasKey(TunekitScope.FirstLaunchKey));
    }
}
