using System.Buffers;
using System.Text;
using System.Text.Json;
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;

namespace CorvelSdk;

/// <summary>
/// Makes "/collector/event" bodies from the head of the event queue, oldest first, each at most a
/// given size as written unless one event alone is larger. Every event is written once, and its
/// bytes decide whether it goes in the body; the store is read page by page, never whole.
/// </summary>
internal static class EventsBodies
{
    private const int kPage = 512;
    private static readonly byte[] Closing = "]}"u8.ToArray();

    /// <summary>The fields before "events", in their order, and the opening of the "events" array.</summary>
    public static byte[] Header(IEnumerable<KeyValuePair<string, System.Text.Json.Nodes.JsonNode?>> fields)
    {
        var header = new ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(header);
        writer.WriteStartObject();
        foreach (var (name, value) in fields)
        {
            writer.WritePropertyName(name);
            SdkJson.Write(writer, value);
        }

        writer.WritePropertyName("events");
        writer.WriteStartArray();
        writer.Flush();
        return header.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The next body of the events after place <paramref name="after"/> up to <paramref name="through"/>,
    /// or null when there are none. A body may carry no event when every stored one in its range was unreadable.
    /// </summary>
    public static EventsBody? Next(IRecordQueue store, byte[] header, long after, long through, int maxBytes)
    {
        var body = new ArrayBufferWriter<byte>();
        body.Write(header);
        var item = new ArrayBufferWriter<byte>();
        var stored = new ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(item);
        var (last, events, lastName) = (after, 0, (string?)null);
        while (last < through && store.Read(last, kPage) is { Count: > 0 } page)
        {
            foreach (var record in page)
            {
                if (record.Place > through)
                    return Finish(body, after, last, events, lastName);
                item.ResetWrittenCount();
                writer.Reset(item);
                stored.ResetWrittenCount();
                stored.Advance(Encoding.UTF8.GetBytes(record.Text, stored.GetSpan(Encoding.UTF8.GetMaxByteCount(record.Text.Length))));
                var name = EventData.WriteWireForm(stored.WrittenSpan, writer);
                writer.Flush();
                if (name is null)
                {
                    Log.Warning("Tallyrun: a stored event is malformed and was dropped");
                    last = record.Place;
                    continue;
                }

                var separator = events > 0 ? 1 : 0;
                if (events > 0 && body.WrittenCount + separator + item.WrittenCount + Closing.Length > maxBytes)
                    return Finish(body, after, last, events, lastName);
                if (separator > 0)
                    body.Write(","u8);
                body.Write(item.WrittenSpan);
                (last, events, lastName) = (record.Place, events + 1, name);
            }
        }

        return Finish(body, after, last, events, lastName);
    }

    private static EventsBody? Finish(ArrayBufferWriter<byte> body, long after, long through, int events, string? lastName)
    {
        if (through == after)
            return null;
        body.Write(Closing);
        return new EventsBody(through, events, body.WrittenSpan.ToArray(), events == 1 ? lastName : null);
    }
}
