using CorvelSdk;
using Glimra.Engine.Storage;
using Glimra.Testing;

namespace Glimra.Tests.Sdk;

/// <summary>
/// A fresh SDK for one test: a headless loop on the virtual clock, loopback geo and collector
/// services, memory preferences and a fake device, with the SDK's statics reset before and after.
/// </summary>
public sealed class SdkScope : IDisposable
{
    public const string Token = "tok-91c4-secret";
    public const string GeoAnswer = "{\"countryCode\":\"DE\",\"city\":\"Leipzig\",\"query\":\"203.0.113.9\"}";

    public SdkScope(IPreferences? preferences = null)
    {
        Reset();
        Host = new HeadlessHost();
        Geo = new LoopbackServer(Host.Clock) { DefaultResponse = LoopbackResponse.Json(GeoAnswer) };
        Collector = new LoopbackServer(Host.Clock);
        Preferences = preferences ?? new MemoryPreferences();
        Corvel.Configure(new CorvelSettings
        {
            Preferences = Preferences,
            DeviceInfo = Device,
            AdvertisingIdSource = AdvertisingIds,
            GeoServiceAddress = Geo.BaseUrl,
            CollectorServiceAddress = Collector.BaseUrl,
            ConfigServiceAddress = Collector.BaseUrl,
        });
    }

    public HeadlessHost Host { get; }

    public LoopbackServer Geo { get; }

    public LoopbackServer Collector { get; }

    public IPreferences Preferences { get; }

    public FakeDeviceInfo Device { get; } = new();

    public FakeAdvertisingIds AdvertisingIds { get; } = new();

    public void InitializeCore() => Host.RunUntil(Corvel.Initialize(Token));

    public void Dispose()
    {
        Reset();
        Collector.Dispose();
        Geo.Dispose();
        Host.Dispose();
    }

    private static void Reset()
    {
        Tallyrun.ResetForTests();
        Corvel.ResetForTests();
    }
}
