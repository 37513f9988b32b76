/*
 * Turns a parsed collector body into a checked payload that the store can write without testing it
 * again. Each of the two static readers first gets the device through ReadDevice, then walks its
 * own array or object and fills only its own list, leaving the other one empty. The first wrong
 * value ends the reading with null and an error text; on success the error is null. Names, JSON
 * texts and numbers are copied out, so a payload stays usable after its JsonDocument is disposed.
 */
using System.Text.Json;

namespace Glimra.Services.Collector;

/// <summary>
/// A collector request read and checked against the collector's wire format. A body of another
/// shape is refused as a whole, so nothing of it is stored.
/// </summary>
internal sealed class CollectorPayload
{
    /// <summary>
    /// The order matters: ReadDevice puts field i into slot i and passes the slots by position to
    /// CollectorDevice, so a name moved or added here must match the record's parameters.
    /// </summary>
    private static readonly string[] _eventDeviceFields = ["platform", "idfa", "idfv", "idfm", "appsflyer_uid", "app_version", "os_version"];
    /// <summary>
    /// This is the start of the event list, so slots 5 and 6 stay null. An "app_version" sent with
    /// user properties is not read.
    /// </summary>
    private static readonly string[] _propertyDeviceFields = ["platform", "idfa", "idfv", "idfm", "appsflyer_uid"];

    private CollectorPayload(CollectorDevice device) => Device = device;

    public CollectorDevice Device { get; }

    /// <summary>Events: name, parameters as JSON text or null, time in Unix milliseconds.</summary>
    public List<(string Name, string? ParamsJson, long TimeMs)> Events { get; } = [];

    /// <summary>User properties: name and value as JSON text, in the order sent.</summary>
    public List<(string Name, string ValueJson)> UserProperties { get; } = [];

    /// <summary>Reads an events body, or returns null with the reason.</summary>
    public static CollectorPayload? ReadEvents(JsonElement root, out string? error)
    {
        if (ReadDevice(root, _eventDeviceFields, out error) is not { } device)
            return null;
        if (!root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
        {
            error = "\"events\" must be an array";
            return null;
        }
        var payload = new CollectorPayload(device);
        var index = 0;
        foreach (var item in events.EnumerateArray())
        {
            // The position counts from 0 and goes into the error texts, so a bad second item is
            // reported as events[1].
            var at = $"events[{index++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                error = $"{at} must be an object";
                return null;
            }
            // The kind is tested before GetString, which throws on a number or an object instead
            // of returning null.
            if (!item.TryGetProperty("event_name", out var name) || name.ValueKind != JsonValueKind.String ||
                name.GetString() is not { Length: > 0 } eventName)
            {
                error = $"{at}.event_name must be non-empty text";
                return null;
            }
            string? parameters = null;
            // Missing parameters and an explicit null end the same way, as null; an empty object
            // is kept as the text {}.
            if (item.TryGetProperty("event_params", out var values) && values.ValueKind != JsonValueKind.Null)
            {
                if (values.ValueKind != JsonValueKind.Object)
                {
                    error = $"{at}.event_params must be an object or null";
                    return null;
                }
                // The raw text keeps the object just as it was sent, including its number formats
                // and spacing.
                parameters = values.GetRawText();
            }
            // TryGetInt64 returns false for a fraction such as 1.5 or a value outside the long
            // range. Negative times are accepted.
            if (!item.TryGetProperty("event_time_ms", out var time) || time.ValueKind != JsonValueKind.Number ||
                !time.TryGetInt64(out var timeMs))
            {
                error = $"{at}.event_time_ms must be an integer (Unix milliseconds)";
                return null;
            }
            payload.Events.Add((eventName, parameters, timeMs));
        }
        error = null;
        return payload;
    }

    /// <summary>Reads a user-property body, or returns null with the reason.</summary>
    public static CollectorPayload? ReadUserProperties(JsonElement root, out string? error)
    {
        if (ReadDevice(root, _propertyDeviceFields, out error) is not { } device)
            return null;
        if (!root.TryGetProperty("user_properties", out var properties) || properties.ValueKind != JsonValueKind.Object)
        {
            error = "\"user_properties\" must be an object";
            return null;
        }
        var payload = new CollectorPayload(device);
        foreach (var property in properties.EnumerateObject())
        {
            if (property.Name.Length == 0)
            {
                error = "user property names must not be empty";
                return null;
            }
            // Values of any kind are taken, and a JSON null becomes the four-letter text null, so
            // ValueJson is never a null reference.
            payload.UserProperties.Add((property.Name, property.Value.GetRawText()));
        }
        error = null;
        return payload;
    }

    private static CollectorDevice? ReadDevice(JsonElement root, string[] fields, out string? error)
    {
        error = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            error = "the body must be a JSON object";
            return null;
        }
        // One slot for each CollectorDevice parameter; slots that are not filled stay null.
        var values = new string?[7];
        for (var i = 0; i < fields.Length; i++)
        {
            // A missing field and a null one are treated alike and leave the slot null; only a
            // value of another kind refuses the body.
            if (!root.TryGetProperty(fields[i], out var value) || value.ValueKind == JsonValueKind.Null)
                continue;
            if (value.ValueKind != JsonValueKind.String)
            {
                error = $"\"{fields[i]}\" must be text or null";
                return null;
            }
            values[i] = value.GetString();
        }
        return new CollectorDevice(values[0], values[1], values[2], values[3], values[4], values[5], values[6]);
    }
}
