/*
 * Turns configuration arrays into typed arrays and makes a malformed element easy to find. Items
 * hands each element, once RequireObject has accepted it, to the caller's parser, and Describe
 * words what was found instead.
 */
using System.Text.Json;

namespace CorvelSdk;

/// <summary>Reads the objects of a configuration's arrays, naming the one that fails.</summary>
internal static class JsonFields
{
    public static JsonElement RequireObject(JsonElement element, string? subject = null) =>
        element.ValueKind == JsonValueKind.Object
            ? element
            : throw new InvalidDataException($"{subject}{(subject is null ? "" : " ")}must be an object, not {Describe(element)}");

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
                // Nested calls each put their own place in front, for example
                // "remote_config.parameters[2]: conditions[0]: must be an object, not text". Other
                // exception types pass through without a place.
                throw new InvalidDataException($"{path}[{index}]: {error.Message}", error);
            }

            index++;
        }

        return items;
    }

    /// <summary>
    /// Undefined also falls to the last arm and reads as null.
    /// </summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
