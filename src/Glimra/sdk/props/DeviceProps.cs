using Glimra.Engine.Device;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;

namespace CorvelSdk;

/// <summary>The device facts, gathered once when the SDK initialises.</summary>
public sealed class DeviceProps
{
    private Func<string?>? _appsFlyerIdGetter;
    private readonly EnvironmentPropsProvider _environment;
    private readonly DeviceIdsPropsProvider _device;
    private readonly GeoPropsProvider _geo;
    private readonly LocalePropsProvider _locale;
    private readonly WaitBudget _startupNetworkWait;

    /// <param name="geoServiceAddress">The geo lookup service's address, without its "/json" path.</param>
    /// <param name="startupNetworkWait">How long <see cref="Initialize"/> waits for the geo answer.</param>
    public DeviceProps(IDeviceInfo deviceInfo, IAdvertisingIdSource advertisingIdSource, string geoServiceAddress, WaitBudget startupNetworkWait)
    {
        ArgumentNullException.ThrowIfNull(deviceInfo);
        ArgumentNullException.ThrowIfNull(advertisingIdSource);
        ArgumentNullException.ThrowIfNull(geoServiceAddress);
        _startupNetworkWait = startupNetworkWait ?? throw new ArgumentNullException(nameof(startupNetworkWait));
        _environment = new EnvironmentPropsProvider(deviceInfo);
        _device = new DeviceIdsPropsProvider(deviceInfo, advertisingIdSource);
        _geo = new GeoPropsProvider(geoServiceAddress);
        _locale = new LocalePropsProvider(deviceInfo);
    }

    /// <summary>Raised on the main loop when a geo answer came after <see cref="Initialize"/> had gone on without it.</summary>
    public event Action? LateGeoFactsArrived;

    /// <summary>
    /// Collects everything; the identifiers and the geo lookup run together. A geo answer later
    /// than the start-up's network wait is not waited for: the geo facts fill in when it comes.
    /// </summary>
    public async Task Initialize()
    {
        _environment.CollectProps();
        _locale.CollectProps();
        var geo = _geo.CollectProps();
        // The wait runs from the request's start, beside the identifiers, not after them.
        var geoInTime = _startupNetworkWait.Bound(geo);
        await _device.CollectProps();
        if (await geoInTime)
            return;
        Log.Info($"Geo lookup: no answer within {_startupNetworkWait.LimitText}; going on without the geo facts until it comes");
        AnnounceLateGeoFacts(geo).Forget("Late geo lookup");
    }

    private async Task AnnounceLateGeoFacts(Task geo)
    {
        await geo;
        if (_geo.Country is not null || _geo.City is not null)
            LateGeoFactsArrived?.Invoke();
    }

    public void SetAppsFlyerIdGetter(Func<string?> getter) => _appsFlyerIdGetter = getter;

    public string GetAppVersion() => _environment.AppVersion;

    public string GetDeviceType() => _environment.DeviceType;

    public string GetDeviceVendor() => _environment.DeviceVendor;

    public string GetOS() => _environment.OS;

    public string GetOSVersion() => _environment.OSVersion;

    public string GetIDFA() => _device.Idfa;

    public string GetIDFV() => _device.Idfv;

    public string GetIDFM() => _device.Idfm;

    /// <summary>The attribution service's device identifier; empty without a getter or an answer.</summary>
    public string GetAFID() => _appsFlyerIdGetter?.Invoke() ?? "";

    public string? GetCity() => _geo.City;

    /// <summary>The country of the geo lookup.</summary>
    public string? GetCountry() => _geo.Country;

    public string GetDeviceCountryCode() => _locale.CountryCode;

    public string GetDeviceLocaleCode() => _locale.LocaleCode;

    /// <summary>All thirteen facts by name, in a fixed order; missing values are empty or null.</summary>
    public OrderedDictionary<string, object?> GetPropsDictionary() => new(StringComparer.Ordinal)
    {
        ["app_version"] = GetAppVersion(),
        ["device_type"] = GetDeviceType(),
        ["device_vendor"] = GetDeviceVendor(),
        ["os"] = GetOS(),
        ["os_version"] = GetOSVersion(),
        ["idfa"] = GetIDFA(),
        ["idfv"] = GetIDFV(),
        ["idfm"] = GetIDFM(),
        ["afid"] = GetAFID(),
        ["device_country"] = GetDeviceCountryCode(),
        ["device_locale"] = GetDeviceLocaleCode(),
        ["geo_city"] = GetCity(),
        ["geo_country"] = GetCountry(),
    };
}
