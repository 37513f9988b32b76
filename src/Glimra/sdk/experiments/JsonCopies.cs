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
        var buffer = new ArrayBufferWriter<byte>();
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
