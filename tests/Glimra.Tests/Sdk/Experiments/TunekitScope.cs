using System.Text.Json.Nodes;
using CorvelSdk;
using Glimra.Engine.Storage;
using Glimra.Testing;

namespace Glimra.Tests.Sdk.Experiments;

/// <summary>
/// A fresh SDK with Tunekit on top: the SDK scope's second loopback server stands in for the
/// configuration service.
/// </summary>
public sealed class TunekitScope : IDisposable
{
    public const string CacheKey = "@CORVEL_SDK/TUNEKIT/FC";
    public const string FetchTimeKey = "@CORVEL_SDK/TUNEKIT/FT";
    public const string SavedVariantsKey = "@CORVEL_SDK/TUNEKIT/SV";
    public const string SkippedKey = "@CORVEL_SDK/TUNEKIT/SE";
    public const string FirstLaunchKey = "@CORVEL_SDK/TUNEKIT/INFL";

    public TunekitScope(IUniformRandom? random = null, IPreferences? preferences = null)
    {
        Sdk = new SdkScope(preferences, random);
    }

    public SdkScope Sdk { get; }

    public HeadlessHost Host => Sdk.Host;

    public IPreferences Preferences => Sdk.Preferences;

    public LoopbackServer ConfigService => Sdk.Collector;

    public DateTimeOffset Now => Host.Clock.GetUtcNow();

    /// <summary>Initialises the SDK core, then Tunekit.</summary>
    public void Initialize()
    {
        Sdk.InitializeCore();
        Tunekit.Initialize();
    }

    /// <summary>A later start of the app on the same storage: a fresh SDK, its core and Tunekit initialised.</summary>
    public void NextRun()
    {
        Sdk.Restart();
        Initialize();
    }

    /// <summary>A cache as a fetch some time ago would have left it.</summary>
    public void SetCache(JsonNode config, TimeSpan age) => SetCache(config.ToJsonString(), age);

    public void SetCache(string text, TimeSpan age)
    {
        Preferences.SetString(CacheKey, text);
        Preferences.SetString(FetchTimeKey, (Now - age).ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public string Cache => Preferences.GetString(CacheKey);

    public void Dispose() => Sdk.Dispose();
}
