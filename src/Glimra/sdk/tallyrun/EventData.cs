using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CorvelSdk;

/// <summary>One queued event: its name, parameters (or none) and when it was tracked, in Unix milliseconds.</summary>
internal sealed record EventData(string Name, JsonObject? Params, long Timestamp)
{
    private static readonly (JsonEncodedText Name, JsonEncodedText Params, JsonEncodedText Timestamp) StoredFields =
        (JsonEncodedText.Encode("Name"), JsonEncodedText.Encode("Params"), JsonEncodedText.Encode("Timestamp"));

    // The bytes the JSON writer leaves as they are in a text: printable ASCII but for " \ & ' + < > `.
    private static readonly SearchValues<byte> PlainNameBytes =
        SearchValues.Create([.. Enumerable.Range(0x20, 0x7f - 0x20).Select(b => (byte)b).Where(b => !"\"\\&'+<>`".Contains((char)b, StringComparison.Ordinal))]);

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
    /// Reads a stored entry's form in a request body from its stored text, byte for byte what <see cref="Read"/> and
    /// <see cref="WriteWireForm(Utf8JsonWriter)"/> would write: the parameters' bytes are the stored ones, which the
    /// same writer wrote, and so is a name the writer leaves as it is. False when the entry is not an event.
    /// </summary>
    public static bool TryReadWireForm(ReadOnlySpan<byte> stored, out WireEvent wire)
    {
        wire = default;
        ReadOnlySpan<byte> name = default;
        string? nameText = null;
        var named = false;
        long? timestamp = null;
        Range parameters = default;
        try
        {
            var reader = new Utf8JsonReader(stored);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var field = reader.ValueTextEquals(StoredFields.Name.EncodedUtf8Bytes) ? 0
                    : reader.ValueTextEquals(StoredFields.Params.EncodedUtf8Bytes) ? 1
                    : reader.ValueTextEquals(StoredFields.Timestamp.EncodedUtf8Bytes) ? 2 : -1;
                reader.Read();
                var start = (int)reader.TokenStartIndex;
                var isObject = reader.TokenType == JsonTokenType.StartObject;
                if (field == 0)
                {
                    named = reader.TokenType == JsonTokenType.String;
                    nameText = null;
                    if (named && !reader.ValueIsEscaped && reader.ValueSpan.IndexOfAnyExcept(PlainNameBytes) < 0)
                        name = reader.ValueSpan;
                    else if (named)
                    {
                        nameText = reader.GetString()!;
                        name = JsonEncodedText.Encode(nameText).EncodedUtf8Bytes;
                    }
                }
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
            return false;
        }

        if (!named || timestamp is not { } eventTime)
            return false;
        wire = new WireEvent(name, nameText, parameters.End.Value > 0 ? stored[parameters] : "null"u8, eventTime);
        return true;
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
