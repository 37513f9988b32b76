using System.Text.Json;
using System.Text.Json.Nodes;

namespace CorvelSdk;

/// <summary>One queued user-property change.</summary>
internal sealed record UserPropData(string Name, JsonNode? Value)
{
    /// <summary>The stored form: "Name", "Value".</summary>
    public void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("Name", Name);
        writer.WritePropertyName("Value");
        SdkJson.Write(writer, Value);
        writer.WriteEndObject();
    }

    /// <summary>Null when the stored entry is not a user property.</summary>
    public static UserPropData? Read(JsonElement stored)
    {
        if (stored.ValueKind != JsonValueKind.Object
            || !stored.TryGetProperty("Name", out var name) || name.ValueKind != JsonValueKind.String)
            return null;
        var value = stored.TryGetProperty("Value", out var held) ? held.Deserialize(SdkJsonContext.Default.JsonNode) : null;
        return new UserPropData(name.GetString()!, value);
    }
}
