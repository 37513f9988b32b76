using System.Globalization;
using Glimra.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Glimra.Engine.Storage;

/// <summary>
/// The SQLite file behind <see cref="SqlitePreferences"/>: one row per key, kind spelled out,
/// WAL journal with synchronous=NORMAL so a write-through costs no fsync yet survives a killed process.
/// </summary>
internal sealed class PreferencesDatabase : IDisposable
{
    private const string kSchema = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value)";

    // The queues kept beside the preferences (SqliteRecordQueue): records by queue name and place, and the body out for delivery.
    private const string kQueueSchema =
        "CREATE TABLE IF NOT EXISTS queue(name TEXT NOT NULL, seq INTEGER NOT NULL, key TEXT NOT NULL, record TEXT NOT NULL, " +
        "stop INTEGER NOT NULL, PRIMARY KEY(name, seq)) WITHOUT ROWID";

    private const string kSendingSchema = "CREATE TABLE IF NOT EXISTS queue_sending(name TEXT PRIMARY KEY, through INTEGER NOT NULL, body BLOB NOT NULL)";

    private const int kIncrementalVacuum = 2;

    private static readonly (string Table, string[] Columns, string[] Key)[] _expectedTables =
    [
        ("prefs", ["key", "kind", "value"], ["key"]),
        ("queue", ["name", "seq", "key", "record", "stop"], ["name", "seq"]),
        ("queue_sending", ["name", "through", "body"], ["name"]),
    ];

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _checkpoint;

    private PreferencesDatabase(SqliteConnection connection)
    {
        _connection = connection;
        // A conflict replaces the kind together with the value, so a key that changes from int to
        // string keeps one row with a matching pair.
        _upsert = Prepare("INSERT INTO prefs(key, kind, value) VALUES($key, $kind, $value) " +
                          "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Text);
        // No declared type: each value binds as what it is (INTEGER, REAL or TEXT).
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _delete = Prepare("DELETE FROM prefs WHERE key = $key");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = Prepare("DELETE FROM prefs");
        _checkpoint = Prepare("PRAGMA wal_checkpoint(TRUNCATE)");
        // Compiling here makes a statement that does not fit the table fail inside Open, which
        // disposes the connection, and not at the first write.
        foreach (var command in new[] { _upsert, _delete, _deleteAll, _checkpoint })
            command.Prepare();
    }

    /// <summary>Opens (or creates) the file and checks it holds a usable prefs table; throws when it does not.</summary>
    public static PreferencesDatabase Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            // Checked before anything is written, so a file moved aside is exactly as it was found.
            CheckIntegrity(connection);
            foreach (var (table, columns, key) in _expectedTables)
                CheckShape(connection, table, columns, key);
            UseIncrementalVacuum(connection);
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            // Writes made on the main thread leave checkpoints to the queues' connections, which write the most;
            // this one checkpoints only if the log has grown well past their size (no queue is being written).
            Execute(connection, $"PRAGMA wal_autocheckpoint={4 * SqliteRecordQueue.kCheckpointPages}");
            Execute(connection, kSchema);
            Execute(connection, kQueueSchema);
            Execute(connection, kSendingSchema);
            return new PreferencesDatabase(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Every readable row; a row with a missing key or an unknown kind is skipped with a warning.</summary>
    public List<(string Key, PreferenceValue Value)> ReadAll() => ReadRows(_connection);

    /// <summary>
    /// The rows of a file that cannot be written: read-only, then as an unchanging file (which needs no shared-memory
    /// file, so a full disk does not stop it); nothing when neither works.
    /// </summary>
    public static List<(string Key, PreferenceValue Value)> ReadWhatItHolds(string path)
    {
        foreach (var source in new[] { path, new Uri(path).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source,
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                }.ToString());
                connection.Open();
                return ReadRows(connection);
            }
            catch (SqliteException)
            {
                // The next way, or nothing.
            }
        }

        return [];
    }

    private static List<(string Key, PreferenceValue Value)> ReadRows(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, PreferenceValue)>();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1) || ReadValue(reader) is not { } value)
            {
                Log.Warning($"Preferences: skipped an unreadable row (kind '{(reader.IsDBNull(1) ? "" : reader.GetString(1))}')");
                continue;
            }

            rows.Add((reader.GetString(0), value));
        }

        return rows;
    }

    public void Upsert(string key, PreferenceValue value)
    {
        _upsertKey.Value = key;
        // The kind names written here must match those in ReadValue, or the rows would be skipped
        // at the next load.
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                _upsertKind.Value = "int";
                _upsertValue.Value = value.Int;
                break;
            case PreferenceKind.Float:
                // Widening to double is exact, so narrowing on read gives back the same float:
                // 0.1f is stored as about 0.100000001490116 and reads as 0.1f again.
                _upsertKind.Value = "float";
                // SQLite has no NaN; NULL stands for it and reads back as NaN.
                _upsertValue.Value = float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float;
                break;
            default:
                _upsertKind.Value = "string";
                _upsertValue.Value = value.String;
                break;
        }

        _upsert.ExecuteNonQuery();
    }

    /// <summary>
    /// A key with no row deletes nothing and raises no error.
    /// </summary>
    public void Delete(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    public void DeleteAll() => _deleteAll.ExecuteNonQuery();

    /// <summary>Moves the WAL into the main file and syncs it.</summary>
    public void Checkpoint() => _checkpoint.ExecuteNonQuery();

    public void Dispose()
    {
        // The commands are released before the connection they were prepared on.
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _checkpoint.Dispose();
        _connection.Dispose();
    }

    private SqliteCommand Prepare(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private static PreferenceValue? ReadValue(SqliteDataReader reader) => reader.GetString(1) switch
    {
        "int" when !reader.IsDBNull(2) => PreferenceValue.Of(reader.GetInt32(2)),
        "float" => PreferenceValue.Of(reader.IsDBNull(2) ? float.NaN : reader.GetFloat(2)),
        "string" => PreferenceValue.Of(reader.IsDBNull(2) ? "" : reader.GetString(2)),
        _ => null,
    };

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        // A healthy file gives the single row "ok"; otherwise the first row describes a problem,
        // and only that one is read. A file that is not a database makes the query itself throw a
        // SqliteException.
        var verdict = Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (verdict != "ok")
            throw new InvalidDataException($"integrity check failed: {verdict}");
    }

    /// <summary>A table that is there must have exactly these columns, in order, and this primary key.</summary>
    private static void CheckShape(SqliteConnection connection, string table, string[] expectedColumns, string[] expectedKey)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, pk FROM pragma_table_info($table) ORDER BY cid";
        command.Parameters.AddWithValue("$table", table);
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        var key = new SortedList<int, string>();
        while (reader.Read())
        {
            columns.Add(reader.GetString(0));
            if (reader.GetInt32(1) > 0)
                key[reader.GetInt32(1)] = reader.GetString(0);
        }

        var absent = columns.Count == 0;
        if (!absent && (!columns.SequenceEqual(expectedColumns, StringComparer.Ordinal) || !key.Values.SequenceEqual(expectedKey, StringComparer.Ordinal)))
            throw new InvalidDataException($"{table} table has the wrong shape ({string.Join(", ", columns)})");
    }

    /// <summary>
    /// Space freed by a shrinking queue can go back to the file only with incremental auto-vacuum, which a
    /// file made without it gets from one full vacuum, once.
    /// </summary>
    private static void UseIncrementalVacuum(SqliteConnection connection)
    {
        using var mode = connection.CreateCommand();
        mode.CommandText = "PRAGMA auto_vacuum";
        if (Convert.ToInt32(mode.ExecuteScalar(), CultureInfo.InvariantCulture) == kIncrementalVacuum)
            return;
        Execute(connection, "PRAGMA auto_vacuum=INCREMENTAL");
        Execute(connection, "VACUUM");
    }
}
