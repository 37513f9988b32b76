using System.Text.Json;

namespace CorvelSdk;

/// <summary>Reads the fields of a configuration object, failing on a missing field or a wrong kind.</summary>
internal static class JsonFields
{
    public static JsonElement RequireObject(JsonElement element, string? subject = null) =>
        element.ValueKind == JsonValueKind.Object
            ? element
            : throw new InvalidDataException($"{subject}{(subject is null ? "" : " ")}must be an object, not {Describe(element)}");

    public static JsonElement Object(JsonElement owner, string name) =>
        RequireKind(owner, name, JsonValueKind.Object, "an object");

    public static JsonElement Array(JsonElement owner, string name) =>
        RequireKind(owner, name, JsonValueKind.Array, "an array");

    /// <summary>An array, or null for none.</summary>
    public static JsonElement? ArrayOrNull(JsonElement owner, string name)
    {
        var value = Required(owner, name);
        return value.ValueKind switch
        {
            JsonValueKind.Array => value,
            JsonValueKind.Null => null,
            _ => throw WrongKind(name, "an array or null", value),
        };
    }

    public static int Int32(JsonElement owner, string name)
    {
        var value = Required(owner, name);
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw WrongKind(name, "a 32-bit integer", value);
    }

    public static string Text(JsonElement owner, string name) =>
        RequireKind(owner, name, JsonValueKind.String, "text").GetString()!;

    public static string? TextOrNull(JsonElement owner, string name)
    {
        var value = Required(owner, name);
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null => null,
            _ => throw WrongKind(name, "text or null", value),
        };
    }

    public static bool Bool(JsonElement owner, string name)
    {
        var value = Required(owner, name);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongKind(name, "a boolean", value),
        };
    }

    public static float Number(JsonElement owner, string name) =>
        (float)RequireKind(owner, name, JsonValueKind.Number, "a number").GetDouble();

    /// <summary>A number; null reads as 0.</summary>
    public static float NumberOrNull(JsonElement owner, string name)
    {
        var value = Required(owner, name);
        return value.ValueKind switch
        {
            JsonValueKind.Number => (float)value.GetDouble(),
            JsonValueKind.Null => 0,
            _ => throw WrongKind(name, "a number or null", value),
        };
    }

    /// <summary>Any JSON value; an absent field reads as JSON null.</summary>
    public static JsonElement Any(JsonElement owner, string name) =>
        owner.TryGetProperty(name, out var value) ? value : JsonValues.Null;

    /// <summary>Parses every element of an array as an object, naming the failing element.</summary>
    public static T[] Items<T>(JsonElement array, string path, Func<JsonElement, T> parse)
    {
        var items = new T[array.GetArrayLength()];
        var index = 0;
        foreach (var item in array.EnumerateArray())
        {
            try
            {
                items[index] = parse(RequireObject(item));
            }
            catch (InvalidDataException error)
            {
                throw new InvalidDataException($"{path}[{index}]: {error.Message}", error);
            }

            index++;
        }

        return items;
    }

    private static JsonElement Required(JsonElement owner, string name) =>
        owner.TryGetProperty(name, out var value) ? value : throw new InvalidDataException($"\"{name}\" is required");

    private static JsonElement RequireKind(JsonElement owner, string name, JsonValueKind kind, string what)
    {
        var value = Required(owner, name);
        return value.ValueKind == kind ? value : throw WrongKind(name, what, value);
    }

    private static InvalidDataException WrongKind(string name, string what, JsonElement value) =>
        new($"\"{name}\" must be {what}, not {Describe(value)}");

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
