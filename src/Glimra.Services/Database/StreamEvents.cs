using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Glimra.Services.Database;

/// <summary>
/// The server-sent events of a database stream, as the REST API sends them: "event: name", one
/// "data:" line of JSON and an empty line. <c>put</c> and <c>patch</c> carry <c>{"path", "data"}</c>
/// with the path relative to the listened node ("/" for the node itself).
/// </summary>
internal static class StreamEvents
{
    public static readonly byte[] KeepAlive = "event: keep-alive\ndata: null\n\n"u8.ToArray();
    public static readonly byte[] Cancel = "event: cancel\ndata: null\n\n"u8.ToArray();
    public static readonly byte[] AuthRevoked = "event: auth_revoked\ndata: \"credential is no longer valid\"\n\n"u8.ToArray();

    private static readonly byte[] kPutStart = "event: put\ndata: {\"path\":\"/\",\"data\":"u8.ToArray();
    private static readonly byte[] kEnd = "}\n\n"u8.ToArray();

    /// <summary>The start of the first event, a put of the node's value at "/"; the value and <see cref="PutEnd"/> follow.</summary>
    public static ReadOnlyMemory<byte> PutStart => kPutStart;

    public static ReadOnlyMemory<byte> PutEnd => kEnd;

    /// <summary>What a listener of a node gets for a write.</summary>
    public enum Kind
    {
        /// <summary>The write did not touch the node.</summary>
        None,

        /// <summary>The event is in the frame.</summary>
        Frame,

        /// <summary>The event would be larger than a listener keeps waiting: send the node's value afresh instead.</summary>
        Resend,
    }

    /// <summary>The event <paramref name="write"/> means for a listener of <paramref name="at"/>.</summary>
    public static Kind For(DatabasePath at, DatabaseWrite write, int maxBytes, out byte[] frame)
    {
        frame = [];
        var data = new List<(DatabasePath Relative, JsonElement? Value)>();
        var isPatch = false;
        DatabasePath? patchAt = null;
        if (at.IsAncestorOrSelf(write.Path))
        {
            var relative = Below(at, write.Path);
            if (write.IsUpdate)
            {
                isPatch = true;
                patchAt = relative;
                foreach (var change in write.Changes)
                    data.Add((Below(write.Path, change.Path), change.Value));
            }
            else
            {
                data.Add((relative, write.Changes[0].Value));
            }
        }
        else if (write.Path.IsAncestorOrSelf(at))
        {
            foreach (var change in write.Changes)
            {
                if (change.Path.IsAncestorOrSelf(at))
                {
                    data.Clear();
                    data.Add((DatabasePath.Root, Navigate(change.Value, Below(change.Path, at))));
                    isPatch = false;
                    break;
                }
                if (at.IsAncestorOrSelf(change.Path))
                {
                    data.Add((Below(at, change.Path), change.Value));
                    isPatch = true;
                    patchAt = DatabasePath.Root;
                }
            }
        }
        if (data.Count == 0)
            return Kind.None;
        long size = 64;
        foreach (var (relative, value) in data)
        {
            size += relative.Key.Length + 8 + (value is { } element ? JsonMarshal.GetRawUtf8Value(element).Length : 4);
            if (size > maxBytes)
                return Kind.Resend;
        }
        frame = isPatch ? Patch(patchAt!, data) : Put(data[0].Relative, data[0].Value);
        return frame.Length > maxBytes ? Kind.Resend : Kind.Frame;
    }

    private static byte[] Put(DatabasePath relative, JsonElement? value) => Frame("put", relative, writer =>
    {
        if (value is { } element)
            element.WriteTo(writer);
        else
            writer.WriteNullValue();
    });

    private static byte[] Patch(DatabasePath relative, List<(DatabasePath Relative, JsonElement? Value)> children) => Frame("patch", relative, writer =>
    {
        writer.WriteStartObject();
        foreach (var (child, value) in children)
        {
            writer.WritePropertyName(child.Key);
            if (value is { } element)
                element.WriteTo(writer);
            else
                writer.WriteNullValue();
        }
        writer.WriteEndObject();
    });

    private static byte[] Frame(string name, DatabasePath relative, Action<Utf8JsonWriter> data)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        buffer.Write(Encoding.UTF8.GetBytes($"event: {name}\ndata: "));
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("path", relative.ToString());
            writer.WritePropertyName("data");
            data(writer);
            writer.WriteEndObject();
        }
        buffer.Write("\n\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary><paramref name="path"/> relative to <paramref name="ancestor"/>, which lies at or above it.</summary>
    private static DatabasePath Below(DatabasePath ancestor, DatabasePath path) =>
        path.Segments.Count == ancestor.Segments.Count ? DatabasePath.Root : DatabasePath.Parse(string.Join('/', path.Segments.Skip(ancestor.Segments.Count)));

    /// <summary>The part of a written value at <paramref name="relative"/> below it; null when nothing is there.</summary>
    private static JsonElement? Navigate(JsonElement? value, DatabasePath relative)
    {
        foreach (var key in relative.Segments)
        {
            if (value is not { } element)
                return null;
            value = element.ValueKind switch
            {
                JsonValueKind.Object when element.TryGetProperty(key, out var child) => child,
                JsonValueKind.Array when int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index)
                                         && index < element.GetArrayLength() => element[index],
                _ => null,
            };
        }
        return value is { ValueKind: JsonValueKind.Null } ? null : value;
    }
}
