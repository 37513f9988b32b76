using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CorvelSdk;

/// <summary>
/// Splits a queue into "/collector/event" bodies, oldest first, each at most a given size as
/// written unless one event alone is larger. Every event is written once, and its bytes decide
/// which body it goes in.
/// </summary>
internal static class EventsBodies
{
    // The comma before an event after the first, and the "]}" that closes a body.
    private const int kSeparatorBytes = 1;
    private const int kClosingBytes = 2;

    /// <param name="header">The fields before "events", in their order.</param>
    public static IEnumerable<EventsBody> Split(JsonObject header, IEnumerable<KeyValuePair<string, EventData>> events, int maxBytes)
    {
        var item = new ArrayBufferWriter<byte>();
        using var itemWriter = new Utf8JsonWriter(item);
        var body = new ArrayBufferWriter<byte>();
        using var bodyWriter = new Utf8JsonWriter(body);
        var keys = new List<string>();
        string? lastName = null;
        Start(bodyWriter, header);
        foreach (var (key, data) in events)
        {
            item.ResetWrittenCount();
            itemWriter.Reset(item);
            data.WriteWireForm(itemWriter);
            itemWriter.Flush();
            if (keys.Count > 0 && bodyWriter.BytesCommitted + bodyWriter.BytesPending + kSeparatorBytes + item.WrittenCount + kClosingBytes > maxBytes)
            {
                yield return Finish(bodyWriter, body, keys, lastName);
                body.ResetWrittenCount();
                bodyWriter.Reset(body);
                keys = [];
                Start(bodyWriter, header);
            }

            bodyWriter.WriteRawValue(item.WrittenSpan, skipInputValidation: true);
            keys.Add(key);
            lastName = data.Name;
        }

        yield return Finish(bodyWriter, body, keys, lastName);
    }

    private static void Start(Utf8JsonWriter writer, JsonObject header)
    {
        writer.WriteStartObject();
        foreach (var (name, value) in header)
        {
            writer.WritePropertyName(name);
            SdkJson.Write(writer, value);
        }

        writer.WritePropertyName("events");
        writer.WriteStartArray();
    }

    private static EventsBody Finish(Utf8JsonWriter writer, ArrayBufferWriter<byte> body, List<string> keys, string? lastName)
    {
        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.Flush();
        return new EventsBody(keys, body.WrittenSpan.ToArray(), keys.Count == 1 ? lastName : null);
    }
}
