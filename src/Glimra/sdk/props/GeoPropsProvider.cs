/*
 * Asks the geo service for country and city, which stay null until an answer arrives; CollectProps
 * catches its own failures, so DeviceProps can await the task late and then just check for null.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimra.Engine.Logging;

namespace CorvelSdk;

/// <summary>Country and city of the device's network address, from the geo lookup service; once per run.</summary>
internal sealed class GeoPropsProvider
{
    private string? _country;
    private string? _city;
    private readonly JsonWebRequestWrapper _requestWrapper;

    /// <summary>
    /// Trailing slashes are cut, so "geo/" and "geo" both give "geo/json".
    /// </summary>
    public GeoPropsProvider(string geoServiceAddress) =>
        _requestWrapper = new JsonWebRequestWrapper().SetBaseUrl(geoServiceAddress.TrimEnd('/') + "/json");

    public string? Country => _country;

    public string? City => _city;

    public async Task CollectProps()
    {
        try
        {
            var response = await _requestWrapper.Get("");
            _country = TextOf(response["countryCode"]);
            _city = TextOf(response["city"]);
        }
#pragma warning disable CA1031 // the lookup is optional: any failure leaves the geo facts unknown
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Info($"Geo lookup failed: {e.Message}");
        }
    }

    /// <summary>
    /// A missing field or one that is not a string gives null: {"countryCode":"DE","city":5} yields
    /// "DE" and no city.
    /// </summary>
    private static string? TextOf(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;
}
