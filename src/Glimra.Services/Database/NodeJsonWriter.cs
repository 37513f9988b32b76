using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Glimra.Services.Database;

/// <summary>
/// Writes the JSON of a node as its rows are read, the way Firebase renders data: children in key
/// order, and an object whose keys are all non-negative integers, with more than half of the places
/// up to the largest one filled, as an array (holes as null). The rows come in key order
/// (<see cref="NodeKey"/>), so the walk holds only the containers open above the current row. A
/// shallow read seeks from child to child and never reads what lies below them.
/// </summary>
internal sealed class NodeJsonWriter : IDisposable
{
    private const int kFlushBytes = 32 * 1024;

    // Rows below one child a shallow walk steps over before it seeks past them instead.
    private const int kRowsBeforeSkipping = 64;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _first;
    private readonly SqliteParameter _firstFrom;
    private readonly SqliteParameter _firstTo;
    private readonly SqliteCommand _last;
    private readonly SqliteParameter _lastFrom;
    private readonly SqliteParameter _lastTo;

    public NodeJsonWriter(SqliteConnection connection)
    {
        _connection = connection;
        _first = connection.CreateCommand();
        _first.CommandText = "SELECT path, value FROM rtdb_nodes WHERE path >= $from AND path < $to ORDER BY path LIMIT 1";
        _firstFrom = _first.Parameters.Add("$from", SqliteType.Blob);
        _firstTo = _first.Parameters.Add("$to", SqliteType.Blob);
        _last = connection.CreateCommand();
        _last.CommandText = "SELECT path FROM rtdb_nodes WHERE path >= $from AND path < $to ORDER BY path DESC LIMIT 1";
        _lastFrom = _last.Parameters.Add("$from", SqliteType.Blob);
        _lastTo = _last.Parameters.Add("$to", SqliteType.Blob);
    }

    /// <summary>
    /// Writes the node stored at <paramref name="key"/>; with <paramref name="shallow"/> its children
    /// that hold more than a value become <c>true</c>. <paramref name="flush"/>, when given, is awaited
    /// whenever the writer holds a few kilobytes, after the writer itself was flushed.
    /// </summary>
    public async ValueTask Write(byte[] key, Utf8JsonWriter writer, bool shallow, Func<ValueTask>? flush)
    {
        if (shallow)
            await WriteShallow(key, writer, flush).ConfigureAwait(false);
        else
            await WriteFull(key, writer, flush).ConfigureAwait(false);
    }

    private async ValueTask WriteFull(byte[] key, Utf8JsonWriter writer, Func<ValueTask>? flush)
    {
        using var walk = _connection.CreateCommand();
        walk.CommandText = "SELECT path, value FROM rtdb_nodes WHERE path >= $from AND path < $to ORDER BY path";
        walk.Parameters.Add("$from", SqliteType.Blob).Value = key;
        walk.Parameters.Add("$to", SqliteType.Blob).Value = NodeKey.End(key);
        using var rows = walk.ExecuteReader();
        var offset = NodeKey.ChildOffset(key);
        // The containers open below the node, each by the end of its key in the current row.
        var open = new List<Container>();
        byte[]? previous = null;
        var wroteAny = false;
        while (rows.Read())
        {
            var row = rows.GetFieldValue<byte[]>(0);
            var value = rows.GetFieldValue<byte[]>(1);
            wroteAny = true;
            if (row.Length == key.Length)
            {
                writer.WriteRawValue(value, skipInputValidation: true);
                break;
            }
            var segments = Segments(row, offset);
            var shared = previous is null ? -1 : SharedContainers(open, previous, row, segments);
            if (shared < 0)
            {
                open.Add(Open(writer, key, row, segments[0]));
                shared = 0;
            }
            while (open.Count > shared + 1)
            {
                open[^1].Close(writer);
                open.RemoveAt(open.Count - 1);
            }
            for (var i = shared; i < segments.Count - 1; i++)
            {
                open[^1].WriteKey(writer, row.AsSpan(segments[i].Start, segments[i].Length));
                open.Add(Open(writer, row.AsSpan(0, segments[i].Start + segments[i].Length).ToArray(), row, segments[i + 1]));
            }
            open[^1].WriteKey(writer, row.AsSpan(segments[^1].Start, segments[^1].Length));
            writer.WriteRawValue(value, skipInputValidation: true);
            previous = row;
            if (flush is not null && writer.BytesPending > kFlushBytes)
            {
                writer.Flush();
                await flush().ConfigureAwait(false);
            }
        }
        for (var i = open.Count - 1; i >= 0; i--)
            open[i].Close(writer);
        if (!wroteAny)
            writer.WriteNullValue();
    }

    /// <summary>
    /// Walks the keys in order and reads a value only for a child that is one (the query asks for the
    /// value only then, and SQLite looks a row up only when its value is asked for), so a row below a
    /// child costs a step through the key index. A child with many rows below it is skipped by
    /// starting the walk again after it.
    /// </summary>
    private async ValueTask WriteShallow(byte[] key, Utf8JsonWriter writer, Func<ValueTask>? flush)
    {
        if (First(key, NodeKey.ChildrenStart(key)) is { } leaf && leaf.Key.Length == key.Length)
        {
            writer.WriteRawValue(leaf.Value, skipInputValidation: true);
            return;
        }
        var end = NodeKey.End(key);
        var offset = NodeKey.ChildOffset(key);
        using var walk = _connection.CreateCommand();
        walk.CommandText = """
            SELECT path, CASE WHEN (CASE WHEN substr(path, $offset + 1, 1) = X'01' THEN length(path) = $offset + 5
                                         ELSE instr(substr(path, $offset + 1), X'00') = 0 END) THEN value END
            FROM rtdb_nodes WHERE path >= $from AND path < $to ORDER BY path
            """;
        walk.Parameters.Add("$offset", SqliteType.Integer).Value = offset;
        var from = walk.Parameters.Add("$from", SqliteType.Blob);
        walk.Parameters.Add("$to", SqliteType.Blob).Value = end;
        from.Value = NodeKey.ChildrenStart(key);
        var wroteAny = false;
        byte[]? child = null;
        while (true)
        {
            var skipped = false;
            using (var rows = walk.ExecuteReader())
            {
                var below = 0;
                while (rows.Read())
                {
                    var row = rows.GetFieldValue<byte[]>(0);
                    if (child is not null && row.Length > child.Length && row.AsSpan(0, child.Length).SequenceEqual(child) && row[child.Length] == NodeKey.kSeparator)
                    {
                        if (++below < kRowsBeforeSkipping)
                            continue;
                        from.Value = NodeKey.End(child);
                        skipped = true;
                        break;
                    }
                    below = 0;
                    if (!wroteAny)
                    {
                        writer.WriteStartObject();
                        wroteAny = true;
                    }
                    var length = NodeKey.SegmentLength(row, offset);
                    child = row.AsSpan(0, offset + length).ToArray();
                    writer.WritePropertyName(NodeKey.Segment(row.AsSpan(offset, length)));
                    if (row.Length == child.Length)
                        writer.WriteRawValue(rows.GetFieldValue<byte[]>(1), skipInputValidation: true);
                    else
                        writer.WriteBooleanValue(true);
                    if (flush is not null && writer.BytesPending > kFlushBytes)
                    {
                        writer.Flush();
                        await flush().ConfigureAwait(false);
                    }
                }
            }
            if (!skipped)
                break;
        }
        if (wroteAny)
            writer.WriteEndObject();
        else
            writer.WriteNullValue();
    }

    /// <summary>
    /// How many of the open containers the row lies in too (the first, the node, always). Each
    /// container beyond the first is the row's key up to one of its separators.
    /// </summary>
    private static int SharedContainers(List<Container> open, byte[] previous, byte[] row, List<(int Start, int Length)> segments)
    {
        var shared = 0;
        for (var i = 1; i < open.Count && i - 1 < segments.Count - 1; i++)
        {
            var end = segments[i - 1].Start + segments[i - 1].Length;
            if (open[i].KeyLength != end || !previous.AsSpan(0, end).SequenceEqual(row.AsSpan(0, end)))
                break;
            shared = i;
        }
        return shared;
    }

    private static List<(int Start, int Length)> Segments(byte[] row, int offset)
    {
        var segments = new List<(int, int)>();
        while (offset < row.Length)
        {
            var length = NodeKey.SegmentLength(row, offset);
            segments.Add((offset, length));
            offset += length + 1;
        }
        return segments;
    }

    /// <summary>Starts the container stored at <paramref name="key"/>, whose first child is the row's key at <paramref name="firstChild"/>.</summary>
    private Container Open(Utf8JsonWriter writer, byte[] key, byte[] row, (int Start, int Length) firstChild)
    {
        var isArray = IsArray(key, row.AsSpan(0, firstChild.Start + firstChild.Length).ToArray(), NodeKey.IndexOf(row.AsSpan(firstChild.Start, firstChild.Length)));
        if (isArray)
            writer.WriteStartArray();
        else
            writer.WriteStartObject();
        return new Container(key.Length, isArray);
    }

    /// <summary>
    /// The array rule. Integer keys sort first and by number, so the children are all non-negative
    /// integers when the first and the last are; then the children are counted by seeking from one
    /// to the next, only until more than half of the places are known to be filled.
    /// </summary>
    private bool IsArray(byte[] key, byte[] firstChildKey, int? firstIndex)
    {
        if (firstIndex is not >= 0)
            return false;
        var offset = NodeKey.ChildOffset(key);
        var end = NodeKey.End(key);
        var last = Last(NodeKey.ChildrenStart(key), end)!;
        if (NodeKey.IndexOf(last.AsSpan(offset, NodeKey.SegmentLength(last, offset))) is not { } max)
            return false;
        long places = (long)max + 1;
        long count = 1;
        var child = firstChildKey;
        while (count * 2 <= places)
        {
            if (First(NodeKey.End(child), end) is not { } next)
                return false;
            child = next.Key.AsSpan(0, offset + NodeKey.SegmentLength(next.Key, offset)).ToArray();
            count++;
        }
        return true;
    }

    private (byte[] Key, byte[] Value)? First(byte[] from, byte[] to)
    {
        _firstFrom.Value = from;
        _firstTo.Value = to;
        using var reader = _first.ExecuteReader();
        return reader.Read() ? (reader.GetFieldValue<byte[]>(0), reader.GetFieldValue<byte[]>(1)) : null;
    }

    private byte[]? Last(byte[] from, byte[] to)
    {
        _lastFrom.Value = from;
        _lastTo.Value = to;
        using var reader = _last.ExecuteReader();
        return reader.Read() ? reader.GetFieldValue<byte[]>(0) : null;
    }

    public void Dispose()
    {
        _first.Dispose();
        _last.Dispose();
    }

    /// <summary>An object or array being written: the length of its key, and for an array the next place to fill.</summary>
    private sealed class Container(int keyLength, bool isArray)
    {
        private long _next;

        public int KeyLength { get; } = keyLength;

        public void WriteKey(Utf8JsonWriter writer, ReadOnlySpan<byte> stored)
        {
            if (!isArray)
            {
                writer.WritePropertyName(NodeKey.Segment(stored));
                return;
            }
            var index = NodeKey.IndexOf(stored)!.Value;
            for (; _next < index; _next++)
                writer.WriteNullValue();
            _next = index + 1L;
        }

        public void Close(Utf8JsonWriter writer)
        {
            if (isArray)
                writer.WriteEndArray();
            else
                writer.WriteEndObject();
        }
    }
}
