using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Glimra.Services.Storage;
using Microsoft.Data.Sqlite;

namespace Glimra.Services.Collector;

/// <summary>
/// What the collector received: one row per event and one per user-property value, each batch in
/// one transaction. A body it has stored already, byte for byte (a sender that did not hear the
/// answer sends it again), is recognised by its digest and stored no second time.
/// The read side counts and lists them for tests and journeys.
/// </summary>
public sealed class CollectorStore
{
    /// <summary>
    /// Shared by the insert and the select. Its order must match the device values listed in Insert
    /// and the ordinals 2 to 8 in ReadDevice.
    /// </summary>
    private const string kDeviceColumns = "platform, idfa, idfv, idfm, appsflyer_uid, app_version, os_version";

    // Each stored batch prunes up to this many rows past its own size, so a backlog goes in small steps.
    private const int kPruneStep = 500;

    private static readonly string[] _prunedTables = ["collector_events", "collector_user_properties"];

    private readonly StudioDatabase _database;
    private readonly TimeProvider _time;
    private readonly TimeSpan _keepFor;
    private readonly long _maxRows;

    /// <param name="keepFor">How long rows are kept.</param>
    /// <param name="maxRows">The most rows kept in each table.</param>
    internal CollectorStore(StudioDatabase database, TimeProvider time, TimeSpan keepFor, long maxRows)
    {
        _database = database;
        _time = time;
        _keepFor = keepFor;
        _maxRows = maxRows;
        _database.Write((connection, transaction) =>
        {
            StudioDatabase.Execute(connection,
                "CREATE TABLE IF NOT EXISTS collector_events(id INTEGER PRIMARY KEY, received_ms INTEGER NOT NULL, " +
                "platform TEXT, idfa TEXT, idfv TEXT, idfm TEXT, appsflyer_uid TEXT, app_version TEXT, os_version TEXT, " +
                "name TEXT NOT NULL, params TEXT, time_ms INTEGER NOT NULL)", transaction);
            StudioDatabase.Execute(connection, "CREATE INDEX IF NOT EXISTS collector_events_name ON collector_events(name)", transaction);
            StudioDatabase.Execute(connection,
                "CREATE TABLE IF NOT EXISTS collector_user_properties(id INTEGER PRIMARY KEY, received_ms INTEGER NOT NULL, " +
                "platform TEXT, idfa TEXT, idfv TEXT, idfm TEXT, appsflyer_uid TEXT, app_version TEXT, os_version TEXT, " +
                "name TEXT NOT NULL, value TEXT NOT NULL)", transaction);
            StudioDatabase.Execute(connection,
                "CREATE INDEX IF NOT EXISTS collector_user_properties_name ON collector_user_properties(name)", transaction);
            StudioDatabase.Execute(connection,
                "CREATE TABLE IF NOT EXISTS collector_body_digests(id INTEGER PRIMARY KEY, digest BLOB NOT NULL UNIQUE, received_ms INTEGER NOT NULL)", transaction);
        });
    }

    /// <returns>False when the very same body was stored before, and nothing was stored now.</returns>
    internal bool StoreEvents(CollectorPayload payload, byte[] body) => Insert("collector_events", body, payload.Device, payload.Events,
        ("name", SqliteType.Text, e => e.Name),
        ("params", SqliteType.Text, e => e.ParamsJson),
        ("time_ms", SqliteType.Integer, e => e.TimeMs));

    /// <returns>False when the very same body was stored before, and nothing was stored now.</returns>
    internal bool StoreUserProperties(CollectorPayload payload, byte[] body) => Insert("collector_user_properties", body, payload.Device, payload.UserProperties,
        ("name", SqliteType.Text, p => p.Name),
        ("value", SqliteType.Text, p => p.ValueJson));

    /// <summary>
    /// One row per item, each with the time received and the sender's device, in one transaction with the
    /// body's digest, unless that digest is stored already. Table and columns are this class's own names.
    /// </summary>
    private bool Insert<T>(string table, byte[] body, CollectorDevice device, List<T> items, params (string Column, SqliteType Type, Func<T, object?> Value)[] columns)
    {
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        var digest = Digest(table, body);
        return _database.Write((connection, transaction) =>
        {
            using (var seen = connection.CreateCommand())
            {
                seen.Transaction = transaction;
                seen.CommandText = "INSERT OR IGNORE INTO collector_body_digests(digest, received_ms) VALUES($digest, $received)";
                seen.Parameters.Add("$digest", SqliteType.Blob).Value = digest;
                seen.Parameters.AddWithValue("$received", now);
                if (seen.ExecuteNonQuery() == 0)
                    return false;
            }

            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = $"INSERT INTO {table}(received_ms, {kDeviceColumns}, {string.Join(", ", columns.Select(c => c.Column))}) " +
                                 $"VALUES($received, $platform, $idfa, $idfv, $idfm, $afid, $app, $os, {string.Join(", ", columns.Select(c => "$" + c.Column))})";
            insert.Parameters.AddWithValue("$received", now);
            AddDevice(insert, device);
            var values = Array.ConvertAll(columns, c => insert.Parameters.Add("$" + c.Column, c.Type));
            insert.Prepare();
            foreach (var item in items)
            {
                for (var i = 0; i < columns.Length; i++)
                    values[i].Value = columns[i].Value(item) ?? DBNull.Value;
                insert.ExecuteNonQuery();
            }

            Prune(connection, transaction, now, items.Count);
            return true;
        });
    }

    /// <summary>
    /// Removes, oldest first, rows older than the time kept or past the most kept, at most a step more than
    /// the batch just stored: the tables stay within their bounds and no write takes long. Rows are removed
    /// from the head only, so ids run on without gaps and the newest id less the oldest counts the rows.
    /// </summary>
    private void Prune(SqliteConnection connection, SqliteTransaction transaction, long now, int stored)
    {
        foreach (var table in _prunedTables.Append("collector_body_digests"))
        {
            using var prune = connection.CreateCommand();
            prune.Transaction = transaction;
            prune.CommandText =
                $"DELETE FROM {table} WHERE id IN (SELECT id FROM {table} ORDER BY id LIMIT $step) " +
                $"AND (received_ms < $oldest OR id <= (SELECT MAX(id) FROM {table}) - $max)";
            prune.Parameters.AddWithValue("$step", stored + kPruneStep);
            prune.Parameters.AddWithValue("$oldest", now - (long)_keepFor.TotalMilliseconds);
            prune.Parameters.AddWithValue("$max", _maxRows);
            prune.ExecuteNonQuery();
        }
    }

    // Per table: an events body and a user-property body of the same bytes are different things.
    private static byte[] Digest(string table, byte[] body)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(table + "\n"));
        hash.AppendData(body);
        return hash.GetHashAndReset();
    }

    /// <summary>Number of stored events, optionally of one name.</summary>
    public int CountEvents(string? name = null) => Count("collector_events", name);

    /// <summary>Number of stored user-property values, optionally of one name.</summary>
    public int CountUserProperties(string? name = null) => Count("collector_user_properties", name);

    /// <summary>
    /// The newest <paramref name="limit"/> events (of one name, if given), oldest first; with
    /// <paramref name="after"/>, the first <paramref name="limit"/> whose id is greater, so every event can be read page by page.
    /// </summary>
    public IReadOnlyList<ReceivedEvent> GetEvents(string? name = null, int limit = 1000, long? after = null) =>
        Query("collector_events", "params, time_ms", name, limit, after, reader => new ReceivedEvent(
            reader.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)), reader.GetString(9),
            reader.IsDBNull(10) ? null : reader.GetString(10), reader.GetInt64(11), ReadDevice(reader)));

    /// <summary>The newest <paramref name="limit"/> user-property values (of one name, if given), oldest first; paged like <see cref="GetEvents"/>.</summary>
    public IReadOnlyList<ReceivedUserProperty> GetUserProperties(string? name = null, int limit = 1000, long? after = null) =>
        Query("collector_user_properties", "value", name, limit, after, reader => new ReceivedUserProperty(
            reader.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)), reader.GetString(9),
            reader.GetString(10), ReadDevice(reader)));

    /// <summary>
    /// The table name is put into the SQL text because it cannot be a parameter, so it must come
    /// from this class; the name to match is bound.
    /// </summary>
    private int Count(string table, string? name) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = name is null
            ? $"SELECT COUNT(*) FROM {table}"
            : $"SELECT COUNT(*) FROM {table} WHERE name = $name";
        if (name is not null)
            command.Parameters.AddWithValue("$name", name);
        // SQLite returns the count as a long; the conversion throws, rather than wraps, if it does
        // not fit an int.
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    });

    private List<T> Query<T>(string table, string tail, string? name, int limit, long? after, Func<SqliteDataReader, T> read) =>
        _database.Read(connection =>
        {
            using var command = connection.CreateCommand();
            // The row readers depend on this order: 0 is the id, 1 the time received, 2 to 8 the
            // device, 9 the name, and the tail starts at 10, so an event has params at 10 and
            // time_ms at 11.
            var select = $"SELECT id, received_ms, {kDeviceColumns}, name, {tail} FROM {table}";
            // This begins with AND, so it needs a condition before it: the paged query has its id
            // test, the other one the always true WHERE 1.
            var byName = name is null ? "" : " AND name = $name";
            // With ids 1 to 10 and a limit of 3, after = 4 gives 5, 6, 7. Without after, the inner
            // query picks 10, 9, 8 and the outer one turns them into 8, 9, 10.
            command.CommandText = after is { } from
                ? $"{select} WHERE id > $after{byName} ORDER BY id LIMIT $limit"
                : $"SELECT * FROM ({select} WHERE 1{byName} ORDER BY id DESC LIMIT $limit) ORDER BY id";
            if (name is not null)
                command.Parameters.AddWithValue("$name", name);
            if (after is not null)
                command.Parameters.AddWithValue("$after", after.Value);
            // A negative LIMIT would mean no limit in SQLite, so it is raised to 0 and gives an
            // empty list.
            command.Parameters.AddWithValue("$limit", Math.Max(0, limit));
            using var reader = command.ExecuteReader();
            // The rows are turned into records while the reader is open, so the returned list does
            // not depend on the connection.
            var rows = new List<T>();
            while (reader.Read())
                rows.Add(read(reader));
            return rows;
        });

    /// <summary>
    /// The parameter names must match those in Insert's VALUES list, where $afid, $app and $os are
    /// shorter than their columns. Absent device facts are stored as NULL.
    /// </summary>
    private static void AddDevice(SqliteCommand command, CollectorDevice device)
    {
        command.Parameters.AddWithValue("$platform", (object?)device.Platform ?? DBNull.Value);
        command.Parameters.AddWithValue("$idfa", (object?)device.Idfa ?? DBNull.Value);
        command.Parameters.AddWithValue("$idfv", (object?)device.Idfv ?? DBNull.Value);
        command.Parameters.AddWithValue("$idfm", (object?)device.Idfm ?? DBNull.Value);
        command.Parameters.AddWithValue("$afid", (object?)device.AppsflyerUid ?? DBNull.Value);
        command.Parameters.AddWithValue("$app", (object?)device.AppVersion ?? DBNull.Value);
        command.Parameters.AddWithValue("$os", (object?)device.OsVersion ?? DBNull.Value);
    }

    /// <summary>
    /// Ordinals 2 to 8 follow the id and the time received and have the order of both
    /// kDeviceColumns and the record's parameters.
    /// </summary>
    private static CollectorDevice ReadDevice(SqliteDataReader reader) => new(
        Text(reader, 2), Text(reader, 3), Text(reader, 4), Text(reader, 5), Text(reader, 6), Text(reader, 7), Text(reader, 8));

    /// <summary>
    /// GetString throws on a NULL column, so NULL is tested first and comes back as null.
    /// </summary>
    private static string? Text(SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
