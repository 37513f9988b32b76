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
        return new EventData(name, parameters is { } given ? given.Deserialize(SdkJsonContext.Default.JsonObject) : null, timestamp);
    }

    /// <summary>
    /// Writes a stored entry's form in a request body straight from its stored text, as <see cref="Read"/> and
    /// <see cref="WriteWireForm(Utf8JsonWriter)"/> would: the parameters' bytes are the stored ones, which the
    /// same writer wrote. Yields the event's name, or null when the entry is not an event.
    /// </summary>
    public static string? WriteWireForm(ReadOnlySpan<byte> stored, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        string? name = null;
        long? timestamp = null;
        Range parameters = default;
        try
        {
            var reader = new Utf8JsonReader(stored);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var field = reader.ValueTextEquals(StoredFields.Name.EncodedUtf8Bytes) ? 0
                    : reader.ValueTextEquals(StoredFields.Params.EncodedUtf8Bytes) ? 1
                    : reader.ValueTextEquals(StoredFields.Timestamp.EncodedUtf8Bytes) ? 2 : -1;
                reader.Read();
                var start = (int)reader.TokenStartIndex;
                var isObject = reader.TokenType == JsonTokenType.StartObject;
                if (field == 0)
                    name = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                else if (field == 2)
                    timestamp = reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var time) ? time : null;
                reader.Skip();
                if (field == 1)
                    parameters = isObject ? start..(int)reader.BytesConsumed : default;
            }

            // Anything after the object is the reader's to refuse.
            reader.Read();
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException)
        {
            // Not JSON, or a name holding half a surrogate pair.
            return null;
        }

        if (name is null || timestamp is not { } eventTime)
            return null;
        writer.WriteStartObject();
        writer.WriteString(WireFields.Name, name);
        writer.WritePropertyName(WireFields.Params);
        if (parameters.End.Value > 0)
            writer.WriteRawValue(stored[parameters], skipInputValidation: true);
        else
            writer.WriteNullValue();
        writer.WriteNumber(WireFields.Timestamp, eventTime);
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
