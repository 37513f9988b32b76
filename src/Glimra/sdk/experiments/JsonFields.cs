using System.Text;
using System.Text.Json;

namespace CorvelSdk;

/// <summary>Reads the objects of a configuration's arrays, naming the one that fails.</summary>
internal static class JsonFields
{
    /// <summary>Reads one object, from its first token to its last.</summary>
    public delegate T ItemReader<T>(ref ConfigReader reader);

    public static T RequireObject<T>(ref ConfigReader reader, string? subject, ItemReader<T> read) =>
        reader.Json.TokenType == JsonTokenType.StartObject
            ? read(ref reader)
            : throw new InvalidDataException($"{subject}{(subject is null ? "" : " ")}must be an object, not {Describe(ref reader.Json)}");

    /// <summary>Reads every element of the array the reader is on as an object, naming the failing element.</summary>
    public static T[] Items<T>(ref ConfigReader reader, string path, ItemReader<T> read)
    {
        var items = new List<T>();
        while (reader.Json.Read() && reader.Json.TokenType != JsonTokenType.EndArray)
        {
            try
            {
                items.Add(RequireObject(ref reader, null, read));
            }
            catch (InvalidDataException error)
            {
                throw new InvalidDataException($"{path}[{items.Count}]: {error.Message}", error);
            }
        }

        return [.. items];
    }

    /// <summary>The kind of the value the reader is on.</summary>
    public static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "text",
        JsonTokenType.Number => "the number " + Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        _ => "null",
    };
}
