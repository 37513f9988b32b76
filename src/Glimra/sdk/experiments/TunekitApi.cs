/*
 * Wraps the configuration service behind one request wrapper, which the constructor sets up with
 * the versioned base address and the bearer header so that both calls share them. FetchConfig gets
 * the configuration. PushSelectedVariants posts the drawn variants on top of the device
 * identifiers from GetDefaultArgs.
 */
using System.Text.Json.Nodes;

namespace CorvelSdk;

/// <summary>The HTTP client of the configuration service.</summary>
internal sealed class TunekitApi
{
    private readonly DeviceProps _deviceProps;
    private readonly JsonWebRequestWrapper _requestWrapper;

    /// <param name="serviceAddress">The configuration service's address, without its "/api/v1.0" path.</param>
    public TunekitApi(string token, string serviceAddress, DeviceProps deviceProps)
    {
        ArgumentNullException.ThrowIfNull(token);
        ArgumentNullException.ThrowIfNull(serviceAddress);
        ArgumentNullException.ThrowIfNull(deviceProps);
        // Trailing slashes go first, so an address given with or without one yields the same base.
        ApiBaseUrl = serviceAddress.TrimEnd('/') + "/api/v1.0";
        _deviceProps = deviceProps;
        _requestWrapper = new JsonWebRequestWrapper()
            .SetBaseUrl(ApiBaseUrl)
            .AddHeader("Authorization", "Bearer " + token);
    }

    public string ApiBaseUrl { get; }

    public Task<JsonObject> FetchConfig() => _requestWrapper.Get("/config");

    /// <summary>Reports new assignments, experiment id to variant id, in the map's order.</summary>
    public Task PushSelectedVariants(OrderedDictionary<int, int> selectedVariants)
    {
        ArgumentNullException.ThrowIfNull(selectedVariants);
        var variants = new JsonArray();
        // An empty map still posts, with an empty "variants" array; a caller that wants no request
        // must check first.
        foreach (var (experimentId, variantId) in selectedVariants)
            variants.Add((JsonNode)new JsonObject { ["experiment_id"] = experimentId, ["variant_id"] = variantId });
        // GetDefaultArgs builds a new object per call, so adding "variants" changes this request's
        // body only.
        var body = GetDefaultArgs();
        body["variants"] = variants;
        return _requestWrapper.Post("/experiment-variant", body);
    }

    public JsonObject GetDefaultArgs() => new()
    {
        ["idfa"] = _deviceProps.GetIDFA(),
        ["idfv"] = _deviceProps.GetIDFV(),
        ["idfm"] = _deviceProps.GetIDFM(),
    };
}
