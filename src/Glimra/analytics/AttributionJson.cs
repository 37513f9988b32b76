using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmoor.Analytics;

/// <summary>Attribution data between its JSON text and a map of plain values.</summary>
internal static class AttributionJson
{
    /// <summary>
    /// Texts, integers (long), fractions (double), booleans and none as themselves; nested
    /// structures as their JSON text.
    /// </summary>
    /// <exception cref="JsonException">The text is not a JSON object.</exception>
    public static Dictionary<string, object?> ToMap(string json)
    {
        var parsed = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("Attribution data is not a JSON object.");
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, node) in parsed)
            map[key] = ToPlain(node);
        return map;
    }

    public static string ToJson(IReadOnlyDictionary<string, object?> map)
    {
        var json = new JsonObject();
        foreach (var (key, value) in map)
            json[key] = ToNode(value);
        return json.ToJsonString();
    }

    private static object? ToPlain(JsonNode? node)
    {
        if (node is not JsonValue value)
            return node?.ToJsonString();
        return value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number when long.TryParse(value.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer) => integer,
            JsonValueKind.Number => value.GetValue<double>(),
            _ => null,
        };
    }

    private static JsonValue? ToNode(object? value) => value switch
    {
        null => null,
        string text => JsonValue.Create(text),
        bool flag => JsonValue.Create(flag),
        long number => JsonValue.Create(number),
        double number => JsonValue.Create(number),
        _ => JsonValue.Create(TextForms.Of(value)),
    };
}
