/*
 * Holds the SDK's settings, token, device and user properties for one runtime, and runs its start.
 * CorvelRuntime begins with an instance built from null settings and replaces it in Configure, so
 * nothing set on the first one carries over. Initialize comes after that and raises IsInitialized
 * only when the device properties have finished.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;

namespace CorvelSdk;

/// <summary>The state behind <see cref="Corvel"/>: one per configuration of a runtime.</summary>
internal sealed class CorvelState
{
    private readonly CorvelSettings? _settings;
    private readonly PrefixedStore? _store;
    private bool _initializationInProgress;
    private bool _isInitialized;
    private string _token = "";
    private readonly DeviceProps? _deviceProps;
    private readonly UserProps _userProps = new();

    /// <summary>
    /// Null settings leave the store and device properties null, so their accessors throw;
    /// UserProps and Token still answer.
    /// </summary>
    public CorvelState(CorvelSettings? settings)
    {
        _settings = settings;
        if (settings is null)
            return;
        _store = new PrefixedStore(settings.Preferences, Storage.StoragePrefix);
        _deviceProps = new DeviceProps(settings.DeviceInfo, settings.AdvertisingIdSource, settings.GeoServiceAddress, settings.StartupNetworkWait);
    }

    public bool IsConfigured => _settings is not null;

    public CorvelSettings Settings => _settings ?? throw NotConfigured();

    /// <summary>Where <see cref="Storage"/> keeps the SDK's keys.</summary>
    public PrefixedStore Store => _store ?? throw NotConfigured();

    public bool IsInitialized => _isInitialized;

    public string Token => _token;

    public DeviceProps DeviceProps => _deviceProps ?? throw NotConfigured();

    public UserProps UserProps => _userProps;

    public async Task Initialize(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (_isInitialized)
        {
            Log.Warning("SDK already initialized");
            return;
        }

        // An overlapping call returns at once, without waiting for the running attempt, and its
        // token is dropped.
        if (_initializationInProgress)
        {
            Log.Warning("Initialization already in progress");
            return;
        }

        _initializationInProgress = true;
        // Set before the await, so Token is readable while IsInitialized is still false, and stays
        // set if the attempt fails.
        _token = token;
        try
        {
            // Read first: without configuration this throws before the user properties are
            // initialised.
            var deviceProps = DeviceProps;
            _userProps.Initialize();
            await deviceProps.Initialize();
            _isInitialized = true;
        }
        finally
        {
            // A failed attempt must not look as if it were still running.
            _initializationInProgress = false;
        }
    }

    private static InvalidOperationException NotConfigured() =>
        new("The SDK is not configured: Corvel.Configure must come first.");
}
