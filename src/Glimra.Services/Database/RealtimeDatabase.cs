using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimra.Services.Storage;
using Microsoft.Data.Sqlite;

namespace Glimra.Services.Database;

/// <summary>
/// A JSON tree in SQLite with the semantics of the Firebase Realtime Database: a location that
/// holds nothing reads as null, set replaces a location, update sets some children and leaves the
/// others, delete removes a location with everything below it. Each write is one transaction, so
/// a reader sees a write whole or not at all, and a killed process leaves the tree as it was after
/// the last committed write.
/// </summary>
/// <remarks>
/// One row per leaf, keyed by its location in the stored form of <see cref="NodeKey"/>, so a node
/// is one key range read in the order it is written out. The table has row ids and the key is a
/// separate index: a large value sits in the table's own pages, never among the keys every lookup
/// passes (see <see cref="NodeTable"/>).
/// </remarks>
public sealed class RealtimeDatabase
{
    private readonly StudioDatabase _database;
    private readonly PushIdGenerator _pushIds;

    // Held around each write and its Committed handlers, so they see the writes in commit order.
    private readonly Lock _order = new();

    internal RealtimeDatabase(StudioDatabase database, TimeProvider time)
    {
        _database = database;
        _pushIds = new PushIdGenerator(time);
        _database.Write(NodeTable.Create);
    }

    /// <summary>Brings rows copied back from a damaged file of the earlier layout into this one.</summary>
    internal void AdoptSalvagedRows() => _database.Write(NodeTable.ConvertTextKeys);

    /// <summary>Raised after each committed write with the locations it replaced, on the writing thread.</summary>
    internal event Action<IReadOnlyList<DatabaseChange>>? Changed;

    /// <summary>
    /// Raised after each committed write, in commit order, before the next write starts: handlers
    /// must be quick and must not write.
    /// </summary>
    internal event Action<DatabaseWrite>? Committed;

    /// <summary>The value at <paramref name="path"/> ("users/abc"), or null when nothing is there.</summary>
    public JsonNode? Get(string path) => JsonNode.Parse(GetJson(path));

    /// <summary>The JSON text at <paramref name="path"/>; "null" when nothing is there.</summary>
    public string GetJson(string path)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            Write(DatabasePath.Parse(path), writer, shallow: false);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Replaces the value at <paramref name="path"/>; null deletes it.</summary>
    public void Set(string path, JsonNode? value)
    {
        using var document = JsonDocument.Parse(value?.ToJsonString() ?? "null");
        Set(DatabasePath.Parse(path), document.RootElement);
    }

    /// <summary>Sets the given children of <paramref name="path"/> (keys may be paths, "a/b"); a null child is deleted.</summary>
    public void Update(string path, JsonObject children)
    {
        ArgumentNullException.ThrowIfNull(children);
        using var document = JsonDocument.Parse(children.ToJsonString());
        Update(DatabasePath.Parse(path), document.RootElement);
    }

    /// <summary>Removes <paramref name="path"/> and everything below it.</summary>
    public void Delete(string path) => Set(DatabasePath.Parse(path), default(JsonElement?));

    /// <summary>Adds <paramref name="value"/> under a new time-ordered key below <paramref name="path"/>; returns the key.</summary>
    public string Push(string path, JsonNode value)
    {
        using var document = JsonDocument.Parse(value?.ToJsonString() ?? "null");
        return Push(DatabasePath.Parse(path), document.RootElement);
    }

    /// <summary>Writes the JSON of the node at <paramref name="path"/>; with <paramref name="shallow"/> children become true.</summary>
    internal void Write(DatabasePath path, Utf8JsonWriter writer, bool shallow)
    {
        var written = Write(path, writer, shallow, flush: null);
        if (!written.IsCompleted)
            throw new InvalidOperationException("a read without a flush completes at once");
        written.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Writes the node as it is read, from one snapshot; <paramref name="flush"/> (when given) is
    /// awaited each time the writer holds a few kilobytes, after the writer was flushed.
    /// </summary>
    internal async ValueTask Write(DatabasePath path, Utf8JsonWriter writer, bool shallow, Func<ValueTask>? flush, Action<string>? etag = null)
    {
        using var connection = _database.OpenReader();
        using var snapshot = connection.BeginTransaction(deferred: true);
        using var nodes = new NodeJsonWriter(connection);
        var key = NodeKey.Of(path);
        if (etag is not null)
            etag(await ETag(nodes, key).ConfigureAwait(false));
        await nodes.Write(key, writer, shallow, flush).ConfigureAwait(false);
    }

    /// <summary>The ETag of the node at <paramref name="path"/> as it is now.</summary>
    internal string ETag(DatabasePath path)
    {
        using var connection = _database.OpenReader();
        using var snapshot = connection.BeginTransaction(deferred: true);
        using var nodes = new NodeJsonWriter(connection);
        var etag = ETag(nodes, NodeKey.Of(path));
        return etag.IsCompleted ? etag.Result : throw new InvalidOperationException("a read without a flush completes at once");
    }

    private static async ValueTask<string> ETag(NodeJsonWriter nodes, byte[] key)
    {
        using var hash = new NodeETag();
        await using (var writer = new Utf8JsonWriter(hash, new JsonWriterOptions { SkipValidation = true }))
            await nodes.Write(key, writer, shallow: false, flush: null).ConfigureAwait(false);
        return hash.Value();
    }

    /// <summary>
    /// Replaces the node (null deletes it) only when its ETag is <paramref name="expected"/>, with
    /// no write between the check and the write. False, and nothing written, when it is not.
    /// </summary>
    internal bool SetIfMatch(DatabasePath path, JsonElement? value, string expected)
    {
        lock (_order)
        {
            if (!string.Equals(ETag(path), expected, StringComparison.Ordinal))
                return false;
            Set(path, value);
            return true;
        }
    }

    /// <summary>The node's value parsed whole, for a query over its children.</summary>
    internal JsonDocument Document(DatabasePath path)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true }))
            Write(path, writer, shallow: false);
        return JsonDocument.Parse(buffer.WrittenMemory, new JsonDocumentOptions { MaxDepth = StudioLimits.DatabaseDepth + 2 });
    }

    /// <summary>The bytes of the values stored at and below <paramref name="path"/>: what a full read of it costs.</summary>
    internal long ValueBytes(DatabasePath path) => _database.Read(connection =>
    {
        var key = NodeKey.Of(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT coalesce(sum(octet_length(value)), 0) FROM rtdb_nodes WHERE path >= $from AND path < $to";
        command.Parameters.Add("$from", Microsoft.Data.Sqlite.SqliteType.Blob).Value = key;
        command.Parameters.Add("$to", Microsoft.Data.Sqlite.SqliteType.Blob).Value = NodeKey.End(key);
        return (long)command.ExecuteScalar()!;
    });

    internal void Set(DatabasePath path, JsonElement? value)
    {
        var rows = new List<(byte[], string)>();
        if (value is { } element)
            DatabaseFlattener.Flatten(element, path, rows);
        DatabaseChange[] changes = [new DatabaseChange(path, value)];
        Commit(new DatabaseWrite(path, IsUpdate: false, changes), (connection, transaction) =>
        {
            using var writer = new RowWriter(connection, transaction);
            writer.Replace(path, CollectionsMarshal.AsSpan(rows));
        });
        Changed?.Invoke(changes);
    }

    internal void Update(DatabasePath path, JsonElement children)
    {
        if (children.ValueKind != JsonValueKind.Object)
            throw new DatabaseRequestException("an update (PATCH) must send a JSON object of children");
        var targets = new List<(DatabasePath Path, JsonElement Value, int Start, int Count)>();
        var rows = new List<(byte[], string)>();
        foreach (var child in children.EnumerateObject())
        {
            var target = path.Append(DatabasePath.Parse(child.Name));
            if (target.Equals(path))
                throw new DatabaseRequestException($"invalid key \"{child.Name}\" in an update");
            var start = rows.Count;
            DatabaseFlattener.Flatten(child.Value, target, rows);
            targets.Add((target, child.Value, start, rows.Count - start));
        }
        if (targets.Count == 0)
            return;
        Check(path, targets.ConvertAll(t => t.Path));
        var changes = targets.ConvertAll(t => new DatabaseChange(t.Path, t.Value.ValueKind == JsonValueKind.Null ? null : t.Value));
        Commit(new DatabaseWrite(path, IsUpdate: true, changes), (connection, transaction) =>
        {
            using var writer = new RowWriter(connection, transaction);
            var all = CollectionsMarshal.AsSpan(rows);
            foreach (var (target, _, start, count) in targets)
                writer.Replace(target, all.Slice(start, count));
        });
        Changed?.Invoke(changes);
    }

    private void Commit(DatabaseWrite write, Action<SqliteConnection, SqliteTransaction> work)
    {
        lock (_order)
        {
            _database.Write(work);
            Committed?.Invoke(write);
        }
    }

    /// <summary>
    /// Refuses an update that names one location twice or one inside another, or more locations
    /// than one write may change: its children, and the locations between <paramref name="at"/> and
    /// each child, each of which is cleared once. Sorted key by key, a path comes right before the
    /// paths below it and paths sharing a prefix are neighbours, so comparing neighbours finds every
    /// overlap and every shared location.
    /// </summary>
    private static void Check(DatabasePath at, List<DatabasePath> paths)
    {
        paths.Sort(DatabasePath.CompareBySegments);
        long locations = 0;
        for (var i = 0; i < paths.Count; i++)
        {
            var shared = at.Segments.Count;
            if (i > 0)
            {
                if (paths[i - 1].IsAncestorOrSelf(paths[i]))
                    throw new DatabaseRequestException($"the update paths {paths[i - 1]} and {paths[i]} overlap");
                shared = Math.Max(shared, DatabasePath.SharedKeys(paths[i - 1], paths[i]));
            }
            locations += 1 + Math.Max(0, paths[i].Segments.Count - 1 - shared);
        }
        if (locations > StudioLimits.DatabaseWriteLocations)
            throw new DatabaseRequestException($"a write changes at most {StudioLimits.DatabaseWriteLocations} locations; this update names {locations}");
    }

    internal string Push(DatabasePath path, JsonElement value)
    {
        var key = _pushIds.Next();
        Set(path.Child(key), value);
        return key;
    }

    /// <summary>The statements of one write transaction, prepared once and reused for every location.</summary>
    private sealed class RowWriter : IDisposable
    {
        private readonly SqliteCommand _deleteAll;
        private readonly SqliteCommand _deleteExact;
        private readonly SqliteParameter _exactKey;
        private readonly SqliteCommand _deleteLocation;
        private readonly SqliteParameter _locationFrom;
        private readonly SqliteParameter _locationTo;
        private readonly SqliteCommand _insert;
        private readonly SqliteParameter _insertKey;
        private readonly SqliteParameter _insertValue;
        private readonly HashSet<string> _clearedAncestors = new(StringComparer.Ordinal);

        public RowWriter(SqliteConnection connection, SqliteTransaction transaction)
        {
            _deleteAll = Command(connection, transaction, "DELETE FROM rtdb_nodes");
            _deleteExact = Command(connection, transaction, "DELETE FROM rtdb_nodes WHERE path = $key");
            _exactKey = _deleteExact.Parameters.Add("$key", SqliteType.Blob);
            _deleteLocation = Command(connection, transaction, "DELETE FROM rtdb_nodes WHERE path >= $from AND path < $to");
            _locationFrom = _deleteLocation.Parameters.Add("$from", SqliteType.Blob);
            _locationTo = _deleteLocation.Parameters.Add("$to", SqliteType.Blob);
            _insert = Command(connection, transaction, "INSERT INTO rtdb_nodes(path, value) VALUES($key, $value)");
            _insertKey = _insert.Parameters.Add("$key", SqliteType.Blob);
            _insertValue = _insert.Parameters.Add("$value", SqliteType.Text);
        }

        /// <summary>Makes <paramref name="rows"/> the whole content of <paramref name="path"/>.</summary>
        public void Replace(DatabasePath path, ReadOnlySpan<(byte[] Key, string Value)> rows)
        {
            if (path.IsRoot)
            {
                _deleteAll.ExecuteNonQuery();
            }
            else
            {
                var key = NodeKey.Of(path);
                _locationFrom.Value = key;
                _locationTo.Value = NodeKey.End(key);
                _deleteLocation.ExecuteNonQuery();
                // A leaf above the location cannot stay: writing below a value turns it into an object.
                // Once per ancestor and transaction: the locations of one update share most of theirs.
                foreach (var length in NodeKey.AncestorLengths(key))
                {
                    var ancestor = key[..length];
                    if (_clearedAncestors.Add(Convert.ToHexString(ancestor)))
                        DeleteExact(ancestor);
                }
            }
            foreach (var (key, value) in rows)
            {
                _insertKey.Value = key;
                _insertValue.Value = value;
                _insert.ExecuteNonQuery();
            }
        }

        private void DeleteExact(byte[] key)
        {
            _exactKey.Value = key;
            _deleteExact.ExecuteNonQuery();
        }

        private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
        {
            var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            return command;
        }

        public void Dispose()
        {
            _deleteAll.Dispose();
            _deleteExact.Dispose();
            _deleteLocation.Dispose();
            _insert.Dispose();
        }
    }
}
