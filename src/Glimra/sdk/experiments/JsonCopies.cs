using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace CorvelSdk;

/// <summary>Values copied out of the document they were read from, so that it can be given back.</summary>
internal static class JsonCopies
{
    /// <summary>Each value's text as it stands, escapes and number forms included, in one new document.</summary>
    public static JsonElement[] Of(IReadOnlyList<JsonElement> values)
    {
        // Brackets and commas besides the values' own bytes, so that the buffer never grows.
        var length = values.Count + 2;
        foreach (var value in values)
            length += JsonMarshal.GetRawUtf8Value(value).Length;
        var buffer = new ArrayBufferWriter<byte>(length);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var value in values)
                writer.WriteRawValue(JsonMarshal.GetRawUtf8Value(value), skipInputValidation: true);
            writer.WriteEndArray();
        }

        var copies = new JsonElement[values.Count];
        var index = 0;
        foreach (var copy in JsonElement.Parse(buffer.WrittenSpan).EnumerateArray())
            copies[index++] = copy;
        return copies;
    }
}
