using System.Text.Json;
using System.Text.Json.Nodes;

namespace CorvelSdk;

/// <summary>One queued event: its name, parameters (or none) and when it was tracked, in Unix milliseconds.</summary>
internal sealed record EventData(string Name, JsonObject? Params, long Timestamp)
{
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
