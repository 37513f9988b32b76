using CorvelSdk;
using Glimra.Desktop.Platform;
using Glimra.Engine.Device;
using Glimra.Engine.Loop;
using Glimra.Engine.Storage;
using Glimra.Services;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>
/// The SDK configured on a test's loop against the studio services, with a throwaway data folder;
/// ends the SDK's runtime and removes the folder when disposed.
/// </summary>
internal sealed class SdkOnStudio : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("glimra-sdk-").FullName;
    private readonly CorvelRuntime _runtime;

    public SdkOnStudio(StudioServicesHost services, MainLoop loop)
    {
        Services = services;
        _runtime = new CorvelRuntime(loop);
        Corvel.Configure(new CorvelSettings
        {
            Preferences = Preferences,
            DeviceInfo = new DeviceInfo(new DataDirectory(_data)),
            AdvertisingIdSource = new DesktopAdvertisingIdSource(),
            GeoServiceAddress = services.Origin,
            CollectorServiceAddress = services.Origin,
            ConfigServiceAddress = services.Origin,
        });
    }

    public StudioServicesHost Services { get; }

    public IPreferences Preferences { get; } = new MemoryPreferences();

    /// <summary>How many events the collector's queue holds in storage.</summary>
    public long QueuedEvents => ((IRecordQueueStore)Preferences).OpenQueue("@CORVEL_SDK/TALLYRUN/ED").Totals.Count;

    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
