using Glimra.Engine.Device;
using Glimra.Engine.Loop;
using Glimra.Engine.Storage;

namespace CorvelSdk;

/// <summary>What the SDK needs from the app's build and platform; handed to <see cref="Corvel.Configure"/>.</summary>
public sealed record CorvelSettings
{
    /// <summary>The key-value store every SDK key lives in.</summary>
    public required IPreferences Preferences { get; init; }

    public required IDeviceInfo DeviceInfo { get; init; }

    public required IAdvertisingIdSource AdvertisingIdSource { get; init; }

    /// <summary>The geo lookup service's address, without its "/json" path.</summary>
    public required string GeoServiceAddress { get; init; }

    /// <summary>The event collection service's address, without a path.</summary>
    public required string CollectorServiceAddress { get; init; }

    /// <summary>The configuration service's address, without its "/api/v1.0" path.</summary>
    public required string ConfigServiceAddress { get; init; }

    /// <summary>
    /// How long the start-up waits for network answers (the geo lookup, the variant report)
    /// before it goes on without them; the app hands in the budget its other start-up waits share.
    /// </summary>
    public WaitBudget StartupNetworkWait { get; init; } = new(TimeSpan.FromSeconds(3));

    /// <summary>Where the collector's queues are kept; the preferences' own when they keep queues.</summary>
    public IRecordQueueStore? Queues { get; init; }

    /// <summary>The most items each collector queue keeps (a device offline for weeks); past it, the oldest are dropped.</summary>
    public long MaxQueuedItems { get; init; } = 100_000;

    /// <summary>The most stored bytes each collector queue keeps; past it, the oldest are dropped.</summary>
    public long MaxQueuedBytes { get; init; } = 32L * 1024 * 1024;
}
