/*
 * Checks how remote values, a cached configuration and the build's defaults combine into the
 * variant that GetValue returns. Each test creates a RemoteConfigScope, whose loopback service
 * answers, drops the connection or is not asked at all, and runs the host's loop until the
 * bootstrap task ends. The scope's own Bootstrap also initializes the SDK core; tests that need a
 * held answer, a filled cache or no core take those steps themselves.
 */
using System.Collections;
using System.Text.Json.Nodes;
using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.RemoteConfig;
using Glimra.Testing;
using static Glimra.Tests.Sdk.Experiments.ConfigJson;

namespace Glimra.Tests.RemoteConfig;

public sealed class RemoteConfigServiceTests
{
    [Fact]
    public void ReadingAKeyBeforeBootstrapHasEndedIsAnError()
    {
        using var scope = new RemoteConfigScope();
        var answer = new TaskCompletionSource();
        // The configuration answer is held until the task completes, so the bootstrap can be
        // observed while it is still pending.
        scope.Tunekit.ConfigService.Enqueue(LoopbackResponse.Json(Config().ToJsonString()) with { Gate = answer.Task });
        scope.Tunekit.Sdk.InitializeCore();

        Assert.Equal("You have to bootstrap RemoteConfig first", Assert.Throws<InvalidOperationException>(() => scope.Service.GetValue("bannerEnabled")).Message);
        // Started but not finished: the second read shows that calling Bootstrap is not enough,
        // its task has to end first.
        var bootstrap = scope.Service.Bootstrap();
        Assert.Equal("You have to bootstrap RemoteConfig first", Assert.Throws<InvalidOperationException>(() => scope.Service.GetValue("bannerEnabled")).Message);
        answer.SetResult();
        scope.Tunekit.Host.RunUntil(bootstrap);

        Assert.True(scope.Service.GetValue("bannerEnabled").BoolValue);
    }

    [Fact]
    public void WithoutNetworkOrCacheTheFirstRunAnswersFromTheDefaults()
    {
        using var scope = new RemoteConfigScope();
        using var log = Log.Capture();

        // A null config makes the service drop the connection. With nothing cached either, the
        // failure is logged and the defaults answer.
        var service = scope.Bootstrap(config: null);

        Assert.True(log.Contains(LogLevel.Error, "Config cache is empty"));
        Assert.True(service.GetValue("bannerEnabled").BoolValue);
        Assert.Equal(1, service.GetValue("showRateUsEachGenerationCount").LongValue);
        Assert.False(service.GetValue("showOnboarding").BoolValue);
    }

    [Fact]
    public void WithoutTheSdkCoreTheServiceStillBecomesReadyOnTheDefaults()
    {
        using var scope = new RemoteConfigScope();
        using var log = Log.Capture();

        // InitializeCore is left out, so the scope's Bootstrap, which calls it, cannot be used
        // here. The task must still complete, or the app would wait on it.
        scope.Tunekit.Host.RunUntil(scope.Service.Bootstrap());

        Assert.True(log.Contains(LogLevel.Error, "Tunekit require CorvelSdk initialization"));
        Assert.True(scope.Service.GetValue("enableNotifications").BoolValue);
    }

    /// <summary>
    /// Booleans read as "True" and "False", lists and objects as compact JSON, and a default of
    /// null as an empty text.
    /// </summary>
    [Theory]
    [InlineData("bannerEnabled", "True")]
    [InlineData("showOnboarding", "False")]
    [InlineData("showRateUsEachGenerationCount", "1")]
    [InlineData("generatedImagesUrls", "[]")]
    [InlineData("onboardingPrompts", "")]
    [InlineData("notifications", "")]
    [InlineData("featureScreen", "{\"title\":null,\"subTitle\":null,\"bodyText\":null,\"button\":null}")]
    [InlineData("featureLogoUrls", "{\"featureLogoUrl\":null,\"completionLogoUrl\":null}")]
    public void DefaultsAnswerWithTheirTextForms(string key, string text)
    {
        using var scope = new RemoteConfigScope();
        var variant = scope.Bootstrap(config: null).GetValue(key);

        Assert.Equal(text, variant.StringValue);
        Assert.Equal(text, variant.Value);
    }

    /// <summary>
    /// Numbers round halves to the even neighbour when read as long: 12.5 gives 12 and 13.5 gives
    /// 14. Quoted values are parsed as text, so "12.5" is a valid double but no long and gives 0
    /// there. For booleans a bare 1 is true, a quoted "1" is false and a quoted "true" is true.
    /// </summary>
    [Theory]
    [InlineData("bannerEnabled", "false", 0L, 0.0, false, "False")]
    [InlineData("showRateUsEachGenerationCount", "12", 12L, 12.0, true, "12")]
    [InlineData("showRateUsEachGenerationCount", "12.5", 12L, 12.5, true, "12.5")]
    [InlineData("showRateUsEachGenerationCount", "13.5", 14L, 13.5, true, "13.5")]
    [InlineData("showRateUsEachGenerationCount", "\"12\"", 12L, 12.0, false, "12")]
    [InlineData("showRateUsEachGenerationCount", "\"12.5\"", 0L, 12.5, false, "12.5")]
    [InlineData("showRateUs", "true", 1L, 1.0, true, "True")]
    [InlineData("showRateUs", "\"true\"", 0L, 0.0, true, "true")]
    [InlineData("showRateUs", "1", 1L, 1.0, true, "1")]
    [InlineData("showRateUs", "\"1\"", 1L, 1.0, false, "1")]
    [InlineData("enablePhotoFeature", "null", 0L, 0.0, false, "")]
    [InlineData("featureScreen", "{\"title\":\"Hi\"}", 0L, 0.0, false, "{\"title\":\"Hi\"}")]
    [InlineData("onboardingPrompts", "\"[{\\\"id\\\":\\\"a\\\"}]\"", 0L, 0.0, false, "[{\"id\":\"a\"}]")]
    public void ARemoteValueWinsOverTheDefaultAndConvertsOnEveryGetter(string key, string remote, long asLong, double asDouble, bool asBool, string asString)
    {
        using var scope = new RemoteConfigScope();
        // Parsing the cell as JSON keeps the difference between a bare 12, a number, and a quoted
        // one, a string.
        var service = scope.Bootstrap(Config([Parameter(key, JsonNode.Parse(remote))]));

        var variant = service.GetValue(key);

        Assert.Equal((asLong, asDouble, asBool, asString), (variant.LongValue, variant.DoubleValue, variant.BoolValue, variant.StringValue));
        // A second read of the key returns the same variant object.
        Assert.Same(variant, service.GetValue(key));
    }

    [Fact]
    public void KeysAreCaseSensitiveAndAKeyNeitherSideKnowsHasNoValue()
    {
        using var scope = new RemoteConfigScope();
        // Differs from the real key only in its first letter, so it must not override the default
        // of true.
        var service = scope.Bootstrap(Config([Parameter("BannerEnabled", false)]));

        var unknown = service.GetValue("bannerenabled");

        Assert.True(service.GetValue("bannerEnabled").BoolValue);
        // An unknown key does not throw: it gives a variant whose Value is null and whose getters
        // return zero, false or an empty text.
        Assert.Null(unknown.Value);
        Assert.Equal((0L, 0.0, false, ""), (unknown.LongValue, unknown.DoubleValue, unknown.BoolValue, unknown.StringValue));
    }

    [Fact]
    public void DefaultsThatCannotBeReadAnswerZero()
    {
        using var log = Log.Capture();
        using var scope = new RemoteConfigScope(new RemoteConfigDefaults { GeneratedImagesUrls = new UnreadableList() });

        // The remote config is empty, so the default is needed. The broken list belongs to another
        // key, but the defaults are converted as a whole, so this key falls back to 0 as well.
        var variant = scope.Bootstrap(Config()).GetValue("bannerEnabled");

        Assert.Equal(0, variant.Value);
        Assert.Equal("0", variant.StringValue);
        Assert.True(log.Contains(LogLevel.Error, "the defaults cannot be read for \"bannerEnabled\""));
    }

    [Fact]
    public void TheCachedConfigurationIsActivatedWithoutARequestWithinTheHour()
    {
        using var scope = new RemoteConfigScope();
        scope.Tunekit.Sdk.InitializeCore();
        // Filled before the bootstrap, which reads it. The value 4 differs from the default of 0,
        // and the empty request list proves it did not come over the network.
        scope.Tunekit.SetCache(Config([Parameter("rateUsCloseButtonDelay", 4)]), TimeSpan.FromMinutes(20));

        scope.Tunekit.Host.RunUntil(scope.Service.Bootstrap());

        Assert.Equal(4, scope.Service.GetValue("rateUsCloseButtonDelay").LongValue);
        Assert.Empty(scope.Tunekit.ConfigService.Requests);
    }

    /// <summary>A list whose enumeration fails, as a broken build value would.</summary>
    private sealed class UnreadableList : IReadOnlyList<string>
    {
        /// <summary>
        /// Reports one item, so the list looks filled until its content is read through the indexer
        /// or the enumerator, which both throw.
        /// </summary>
        public int Count => 1;

        public string this[int index] => throw new InvalidOperationException("unreadable");

        public IEnumerator<string> GetEnumerator() => throw new InvalidOperationException("unreadable");

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
