using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CorvelSdk;

/// <summary>
/// Between the app's plain values (text, integer, fraction, boolean, none, maps and lists) and
/// JSON trees. Values read back from JSON are plain again: integers as long, fractions as double,
/// structures as JSON nodes.
/// </summary>
internal static class SdkJson
{
    public static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode node => node.DeepClone(),
        string text => JsonValue.Create(text),
        bool flag => JsonValue.Create(flag),
        // A non-finite number has no JSON form; one such value must not make a whole store unwritable.
        double number => double.IsFinite(number) ? JsonValue.Create(number) : null,
        float number => float.IsFinite(number) ? JsonValue.Create(number) : null,
        int number => JsonValue.Create(number),
        long number => JsonValue.Create(number),
        short number => JsonValue.Create(number),
        byte number => JsonValue.Create(number),
        sbyte number => JsonValue.Create(number),
        uint number => JsonValue.Create(number),
        ulong number => JsonValue.Create(number),
        ushort number => JsonValue.Create(number),
        decimal number => JsonValue.Create(number),
        char letter => JsonValue.Create(letter),
        DateTime time => JsonValue.Create(time),
        DateTimeOffset time => JsonValue.Create(time),
        Guid id => JsonValue.Create(id),
        Enum choice => JsonValue.Create(Convert.ToInt64(choice, CultureInfo.InvariantCulture)),
        IReadOnlyDictionary<string, object?> map => ToObject(map),
        IDictionary map => ToObject(map),
        IEnumerable list => ToArray(list),
        // Anything else is not a plain value: its text stands for it.
        _ => JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture)),
    };

    public static JsonObject? ToObject(IReadOnlyDictionary<string, object?>? map)
    {
        if (map is null)
            return null;
        var result = new JsonObject();
        foreach (var (key, value) in map)
            result[key] = ToNode(value);
        return result;
    }

    public static object? ToPlain(JsonNode? node)
    {
        if (node is not JsonValue value)
            return node?.DeepClone();
        return value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number => NumberOf(value.ToJsonString()),
            _ => null,
        };
    }

    /// <summary>The JSON object the text holds; null when it holds something else or is not JSON.</summary>
    public static JsonObject? ParseObjectOrNull(string text)
    {
        try
        {
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Writes the node, or a JSON null for none.</summary>
    public static void Write(Utf8JsonWriter writer, JsonNode? node)
    {
        if (node is null)
            writer.WriteNullValue();
        else
            node.WriteTo(writer);
    }

    private static object NumberOf(string text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer)
            ? (object)integer
            : double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static JsonObject ToObject(IDictionary map)
    {
        var result = new JsonObject();
        foreach (DictionaryEntry entry in map)
            result[Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? ""] = ToNode(entry.Value);
        return result;
    }

    private static JsonArray ToArray(IEnumerable list)
    {
        var result = new JsonArray();
        foreach (var item in list)
            result.Add(ToNode(item));
        return result;
    }
}
