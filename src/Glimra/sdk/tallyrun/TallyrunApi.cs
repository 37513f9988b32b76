using System.Text.Json.Nodes;

namespace CorvelSdk;

/// <summary>The HTTP client of the event collection service.</summary>
internal sealed class TallyrunApi
{
    /// <summary>User-property names the device facts are sent under.</summary>
    public static readonly IReadOnlySet<string> ReservedUserPropertyNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "__app_version__", "__device_type__", "__device_vendor__", "__device_country__",
        "__device_locale__", "__os_version__", "__geo_city__", "__geo_country__",
    };

    private readonly DeviceProps _deviceProps;
    private readonly JsonWebRequestWrapper _requestWrapper;

    /// <param name="apiBaseUrl">The collection service's address, without a path.</param>
    public TallyrunApi(string token, string apiBaseUrl, DeviceProps deviceProps)
    {
        ApiBaseUrl = apiBaseUrl.TrimEnd('/');
        _deviceProps = deviceProps;
        _requestWrapper = new JsonWebRequestWrapper()
            .SetBaseUrl(ApiBaseUrl)
            .AddHeader("Authorization", "Bearer " + token);
    }

    public string ApiBaseUrl { get; }

    /// <summary>The start of every events body of this moment: the device fields, then the opening of "events".</summary>
    public byte[] EventsHeader()
    {
        var header = GetDefaultArgs();
        header["app_version"] = _deviceProps.GetAppVersion();
        header["os_version"] = _deviceProps.GetOSVersion();
        return CorvelSdk.EventsBodies.Header(header);
    }

    /// <summary>The very bytes of a body made before, sent again.</summary>
    public Task TryCollectEvents(byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return _requestWrapper.PostUtf8("/collector/event", body);
    }

    public Task TryCollectEvents(EventsBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return TryCollectEvents(body.Json);
    }

    public Task TryCollectUserProps(IReadOnlyList<UserPropData> userProps)
    {
        var properties = new JsonObject();
        // Later changes of a name overwrite earlier ones; the device facts come last and win.
        foreach (var item in userProps)
            properties[item.Name] = item.Value?.DeepClone();
        properties["__app_version__"] = _deviceProps.GetAppVersion();
        properties["__device_type__"] = _deviceProps.GetDeviceType();
        properties["__device_vendor__"] = _deviceProps.GetDeviceVendor();
        properties["__device_country__"] = _deviceProps.GetDeviceCountryCode();
        properties["__device_locale__"] = _deviceProps.GetDeviceLocaleCode();
        properties["__os_version__"] = _deviceProps.GetOSVersion();
        properties["__geo_city__"] = _deviceProps.GetCity();
        properties["__geo_country__"] = _deviceProps.GetCountry();
        var body = GetDefaultArgs();
        body["user_properties"] = properties;
        return _requestWrapper.Post("/collector/user-property", body);
    }

    public JsonObject GetDefaultArgs() => new()
    {
        ["platform"] = _deviceProps.GetOS(),
        ["idfa"] = _deviceProps.GetIDFA(),
        ["idfv"] = _deviceProps.GetIDFV(),
        ["idfm"] = _deviceProps.GetIDFM(),
        ["appsflyer_uid"] = _deviceProps.GetAFID(),
    };
}
