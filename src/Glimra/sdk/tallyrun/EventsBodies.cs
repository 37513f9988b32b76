using System.Buffers;
using System.Text;
using System.Text.Json;
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;

namespace CorvelSdk;

/// <summary>
/// Makes "/collector/event" bodies from the head of the event queue, oldest first, each at most a
/// given size as written unless one event alone is larger. Every event is read once from its stored
/// bytes, in place, and its wire form's length decides whether it goes in the body.
/// </summary>
internal static class EventsBodies
{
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
        using var body = new PooledBytes(Math.Min(maxBytes, TallyrunState.kMaxBatchBytes));
        body.Write(header);
        var (last, events, firstName) = (after, 0, (string?)null);
        store.Visit(after, through, (place, stored) =>
        {
            if (!EventData.TryReadWireForm(stored, out var wire))
            {
                Log.Warning("Tallyrun: a stored event is malformed and was dropped");
                last = place;
                return true;
            }

            var separator = events > 0 ? 1 : 0;
            if (events > 0 && body.Length + separator + wire.Length + Closing.Length > maxBytes)
                return false;
            var span = body.Room(separator + wire.Length);
            if (separator > 0)
                span[0] = (byte)',';
            wire.CopyTo(span[separator..]);
            body.Advance(separator + wire.Length);
            if (events == 0)
                firstName = wire.Name;
            (last, events) = (place, events + 1);
            return true;
        });
        return Finish(body, after, last, events, events == 1 ? firstName : null);
    }

    private static EventsBody? Finish(PooledBytes body, long after, long through, int events, string? loneEvent)
    {
        if (through == after)
            return null;
        body.Write(Closing);
        return new EventsBody(through, events, body.ToArray(), loneEvent);
    }
}
