using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CorvelSdk;

/// <summary>One queued event: its name, parameters (or none) and when it was tracked, in Unix milliseconds.</summary>
internal sealed record EventData(string Name, JsonObject? Params, long Timestamp)
{
    // The field names, quotes and a 19-digit time around name and parameters.
    private const int kEnvelopeBytes = 64;

    /// <summary>The stored form: "Name", "Params", "Timestamp".</summary>
    public void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("Name", Name);
        writer.WritePropertyName("Params");
        if (Params is null)
            writer.WriteNullValue();
        else
            Params.WriteTo(writer);
        writer.WriteNumber("Timestamp", Timestamp);
        writer.WriteEndObject();
    }

    /// <summary>About what the event takes in a request body, in bytes.</summary>
    public long EstimatedBytes() =>
        Encoding.UTF8.GetByteCount(Name) + (Params is null ? 4 : Encoding.UTF8.GetByteCount(Params.ToJsonString())) + kEnvelopeBytes;

    /// <summary>Null when the stored entry is not an event.</summary>
    public static EventData? Read(JsonElement stored)
    {
        if (stored.ValueKind != JsonValueKind.Object
            || !stored.TryGetProperty("Name", out var name) || name.ValueKind != JsonValueKind.String
            || !stored.TryGetProperty("Timestamp", out var time) || !time.TryGetInt64(out var timestamp))
            return null;
        var parameters = stored.TryGetProperty("Params", out var given) && given.ValueKind == JsonValueKind.Object
            ? JsonSerializer.Deserialize<JsonObject>(given)
            : null;
        return new EventData(name.GetString()!, parameters, timestamp);
    }
}
