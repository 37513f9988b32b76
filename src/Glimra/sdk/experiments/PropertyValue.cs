using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CorvelSdk;

/// <summary>
/// Reads a device or user property however it is held: a plain value (text, number, boolean),
/// a <see cref="JsonElement"/> or a <see cref="JsonNode"/>.
/// </summary>
internal static class PropertyValue
{
    /// <summary>False for none and for JSON null.</summary>
    public static bool HasValue(object? value) => value switch
    {
        null => false,
        JsonElement json => json.ValueKind is not (JsonValueKind.Null or JsonValueKind.Undefined),
        JsonNode node => HasValue(ToElement(node)),
        _ => true,
    };

    public static string TextOf(object? value) => value switch
    {
        null => "",
        string text => text,
        bool flag => flag ? bool.TrueString : bool.FalseString,
        JsonElement json => JsonValues.TextOf(json),
        JsonNode node => JsonValues.TextOf(ToElement(node)),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Numbers as themselves, texts when they read as an invariant number; nothing else.</summary>
    public static bool TryGetNumber(object? value, out float number)
    {
        switch (value)
        {
            case string text:
                return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number);
            case JsonElement { ValueKind: JsonValueKind.Number } json:
                number = (float)json.GetDouble();
                return true;
            case JsonElement { ValueKind: JsonValueKind.String } json:
                return TryGetNumber(json.GetString(), out number);
            case JsonNode node:
                return TryGetNumber(ToElement(node), out number);
            case sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                number = Convert.ToSingle(value, CultureInfo.InvariantCulture);
                return true;
            default:
                number = 0;
                return false;
        }
    }

    private static JsonElement ToElement(JsonNode node) =>
        node is JsonValue plain && plain.TryGetValue(out JsonElement element)
            ? element
            : JsonElement.Parse(node.ToJsonString());
}
