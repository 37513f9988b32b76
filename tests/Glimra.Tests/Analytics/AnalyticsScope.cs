using System.Globalization;
using CorvelSdk;
using Glimra.Engine.Storage;
using Glimra.Testing;
using Glimra.Fakes;
using Glimra.Tests.Sdk;
using Microsoft.Extensions.Time.Testing;
using Quillmoor.Analytics;

namespace Glimra.Tests.Analytics;

/// <summary>
/// One app run's analytics: a headless loop on a virtual clock that starts at a chosen moment in
/// a chosen time zone, the SDK core initialised against loopback geo and collector services,
/// recording outside SDKs and a fresh <see cref="AnalyticsService"/>, with the SDK's and the
/// analytics' runtimes on the loop; hand the preferences of one scope to the next to play a later
/// run of the same install.
/// </summary>
public sealed class AnalyticsScope : IDisposable
{
    public const string Token = "corvel-token-3f9a-secret";
    public const string DevKey = "af-dev-key-77c1-secret";
    public const string AppId = "com.glimra.app";

    public AnalyticsScope(DateTimeOffset? start = null, TimeZoneInfo? zone = null, IPreferences? preferences = null)
    {
        // The fake clock reads the start's clock time as UTC whatever its offset: hand it UTC.
        var clock = new FakeTimeProvider((start ?? new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.Zero)).ToUniversalTime());
        clock.SetLocalTimeZone(zone ?? TimeZoneInfo.Utc);
        Host = new HeadlessHost(clock);
        Geo = new LoopbackServer(clock) { DefaultResponse = LoopbackResponse.Json(SdkScope.GeoAnswer) };
        Collector = new LoopbackServer(clock);
        Preferences = preferences ?? new MemoryPreferences();
        Sdk = new CorvelRuntime(Host.Loop);
        AnalyticsRuntime = new AnalyticsRuntime(Host.Loop);
        Corvel.Configure(new CorvelSettings
        {
            Preferences = Preferences,
            DeviceInfo = new FakeDeviceInfo(),
            AdvertisingIdSource = new FakeAdvertisingIds(),
            GeoServiceAddress = Geo.BaseUrl,
            CollectorServiceAddress = Collector.BaseUrl,
            ConfigServiceAddress = Collector.BaseUrl,
        });
        Host.RunUntil(Corvel.Initialize(Token));
        var keys = new AnalyticsKeys { CorvelApiKey = Token, AmplitudeApiKey = "amp-key-secret", AppsFlyerAppId = AppId, AppsFlyerDevKey = DevKey };
        Service = new AnalyticsService(new AnalyticsConfig(keys, new AnalyticsKeys()), Preferences, Attribution, AppAnalytics);
    }

    public HeadlessHost Host { get; }

    public LoopbackServer Geo { get; }

    public CorvelRuntime Sdk { get; }

    public AnalyticsRuntime AnalyticsRuntime { get; }

    public LoopbackServer Collector { get; }

    public IPreferences Preferences { get; }

    public RecordingAttributionSdk Attribution { get; } = new();

    public RecordingAppAnalyticsSdk AppAnalytics { get; } = new();

    public AnalyticsService Service { get; }

    /// <summary>A fixed-offset zone, so that local dates differ from UTC dates on purpose.</summary>
    public static TimeZoneInfo Zone(int hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"Test{hours:+0;-0}", TimeSpan.FromHours(hours), $"UTC{hours:+0;-0}", $"UTC{hours:+0;-0}");

    /// <summary>Bootstraps with the attribution SDK answering organic at once.</summary>
    public void BootstrapOrganic()
    {
        var bootstrap = Service.Bootstrap();
        Attribution.Callbacks!.OnConversionDataSuccess("{\"af_status\":\"Organic\"}");
        Host.RunUntil(bootstrap);
    }

    /// <summary>The app-analytics events, each as its name and its parameters in order.</summary>
    public IEnumerable<(string Name, string Parameters)> AppAnalyticsEvents() =>
        AppAnalytics.Events.Select(e => (e.Name, string.Join(", ", e.Parameters.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Name}={p.Value}")))));

    public void Dispose()
    {
        AnalyticsRuntime.Dispose();
        Sdk.Dispose();
        Collector.Dispose();
        Geo.Dispose();
        Host.Dispose();
    }
}
