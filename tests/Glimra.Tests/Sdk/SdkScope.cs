using CorvelSdk;
using Glimra.Engine.Storage;
using Glimra.Testing;

namespace Glimra.Tests.Sdk;

/// <summary>
/// A fresh SDK for one test: a headless loop on the virtual clock with its own SDK runtime,
/// loopback geo and collector services, memory preferences and a fake device.
/// </summary>
public sealed class SdkScope : IDisposable
{
    public const string Token = "tok-91c4-secret";
    public const string GeoAnswer = "{\"countryCode\":\"DE\",\"city\":\"Leipzig\",\"query\":\"203.0.113.9\"}";

    private readonly IUniformRandom? _random;
    private readonly Func<CorvelSettings, CorvelSettings>? _adjust;

    /// <param name="random">Where experiment draws come from; the platform's generator when none is given.</param>
    /// <param name="configured">False leaves the SDK unconfigured, as before the app hands it its settings.</param>
    /// <param name="adjust">Changes the settings the SDK is configured with.</param>
    public SdkScope(IPreferences? preferences = null, IUniformRandom? random = null, bool configured = true, Func<CorvelSettings, CorvelSettings>? adjust = null)
    {
        _random = random;
        _adjust = adjust;
        Host = new HeadlessHost();
        Geo = new LoopbackServer(Host.Clock) { DefaultResponse = LoopbackResponse.Json(GeoAnswer) };
        Collector = new LoopbackServer(Host.Clock);
        Preferences = preferences ?? new MemoryPreferences();
        Runtime = new CorvelRuntime(Host.Loop, random);
        if (configured)
            Configure();
    }

    public HeadlessHost Host { get; }

    public LoopbackServer Geo { get; }

    public LoopbackServer Collector { get; }

    public IPreferences Preferences { get; }

    public FakeDeviceInfo Device { get; } = new();

    public FakeAdvertisingIds AdvertisingIds { get; } = new();

    /// <summary>The SDK's state on the host's loop.</summary>
    public CorvelRuntime Runtime { get; private set; }

    public void InitializeCore() => Host.RunUntil(Corvel.Initialize(Token));

    /// <summary>Ends this run's SDK and configures a fresh one on the same loop and storage, as a later start of the app would.</summary>
    public void Restart()
    {
        Runtime.Dispose();
        Runtime = new CorvelRuntime(Host.Loop, _random);
        Configure();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Collector.Dispose();
        Geo.Dispose();
        Host.Dispose();
    }

    private void Configure() => Corvel.Configure(Adjusted(new CorvelSettings
    {
        Preferences = Preferences,
        DeviceInfo = Device,
        AdvertisingIdSource = AdvertisingIds,
        GeoServiceAddress = Geo.BaseUrl,
        CollectorServiceAddress = Collector.BaseUrl,
        ConfigServiceAddress = Collector.BaseUrl,
    }));

    private CorvelSettings Adjusted(CorvelSettings settings) => _adjust?.Invoke(settings) ?? settings;
}
