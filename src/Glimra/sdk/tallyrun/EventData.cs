using System.Text.Json;
using System.Text.Json.Nodes;

namespace CorvelSdk;

/// <summary>One queued event: its name, parameters (or none) and when it was tracked, in Unix milliseconds.</summary>
internal sealed record EventData(string Name, JsonObject? Params, long Timestamp)
{
    private static readonly (JsonEncodedText Name, JsonEncodedText Params, JsonEncodedText Timestamp) StoredFields =
        (JsonEncodedText.Encode("Name"), JsonEncodedText.Encode("Params"), JsonEncodedText.Encode("Timestamp"));

    private static readonly (JsonEncodedText Name, JsonEncodedText Params, JsonEncodedText Timestamp) WireFields =
        (JsonEncodedText.Encode("event_name"), JsonEncodedText.Encode("event_params"), JsonEncodedText.Encode("event_time_ms"));

    /// <summary>The stored form: "Name", "Params", "Timestamp".</summary>
    public void WriteTo(Utf8JsonWriter writer) => Write(writer, StoredFields);

    /// <summary>The form in a request body: "event_name", "event_params", "event_time_ms".</summary>
    public void WriteWireForm(Utf8JsonWriter writer) => Write(writer, WireFields);

    /// <summary>Null when the stored entry is not an event.</summary>
    public static EventData? Read(JsonElement stored)
    {
        if (!TryReadFields(stored, out var name, out var parameters, out var timestamp))
            return null;
        return new EventData(name, parameters is { } given ? JsonSerializer.Deserialize<JsonObject>(given) : null, timestamp);
    }

    /// <summary>
    /// Writes a stored entry's form in a request body straight from its stored form, as <see cref="Read"/> and
    /// <see cref="WriteWireForm(Utf8JsonWriter)"/> would; yields the event's name, or null when the entry is not an event.
    /// </summary>
    public static string? WriteWireForm(JsonElement stored, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (!TryReadFields(stored, out var name, out var parameters, out var timestamp))
            return null;
        writer.WriteStartObject();
        writer.WriteString(WireFields.Name, name);
        writer.WritePropertyName(WireFields.Params);
        if (parameters is { } given)
            given.WriteTo(writer);
        else
            writer.WriteNullValue();
        writer.WriteNumber(WireFields.Timestamp, timestamp);
        writer.WriteEndObject();
        return name;
    }

    private static bool TryReadFields(JsonElement stored, out string name, out JsonElement? parameters, out long timestamp)
    {
        (name, parameters, timestamp) = ("", null, 0);
        if (stored.ValueKind != JsonValueKind.Object
            || !stored.TryGetProperty("Name", out var storedName) || storedName.ValueKind != JsonValueKind.String
            || !stored.TryGetProperty("Timestamp", out var time) || !time.TryGetInt64(out timestamp))
            return false;
        name = storedName.GetString()!;
        parameters = stored.TryGetProperty("Params", out var given) && given.ValueKind == JsonValueKind.Object ? given : null;
        return true;
    }

    private void Write(Utf8JsonWriter writer, (JsonEncodedText Name, JsonEncodedText Params, JsonEncodedText Timestamp) fields)
    {
        writer.WriteStartObject();
        writer.WriteString(fields.Name, Name);
        writer.WritePropertyName(fields.Params);
        SdkJson.Write(writer, Params);
        writer.WriteNumber(fields.Timestamp, Timestamp);
        writer.WriteEndObject();
    }
}
