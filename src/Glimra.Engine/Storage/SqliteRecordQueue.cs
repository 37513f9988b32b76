using System.Text;
using System.Text.Unicode;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Glimra.Engine.Storage;

/// <summary>
/// An <see cref="IRecordQueue"/> in the preferences file: one row per record under the queue's name
/// and its place, with the running total of the queue's bytes through it, so totals, trims and
/// removals touch only the rows at the ends. Its own connection, so a long delivery never holds the
/// preferences' writes, and the one that checkpoints the file's log, off the main thread. Space freed
/// by removals goes back to the file in proportion to what was freed.
/// </summary>
internal sealed class SqliteRecordQueue : IRecordQueue, IDisposable
{
    // Free pages are handed back once they are a quarter of the file and worth the step.
    private const long kVacuumMinPages = 256;

    // The log is moved into the file (a checkpoint, with its fsyncs) once it holds this many pages: a queue
    // writes in bulk, and fewer, larger checkpoints cost less in all than SQLite's 1,000 pages.
    internal const int kCheckpointPages = 4000;

    private static readonly TimeSpan kBusyPause = TimeSpan.FromMilliseconds(20);

    private readonly Lock _gate = new();
    private readonly SqliteConnection _connection;
    private readonly string _name;
    private long _newest;
    private long _stop;
    private sqlite3_stmt? _visit;

    private SqliteRecordQueue(SqliteConnection connection, string name)
    {
        _connection = connection;
        _name = name;
        using var command = Command("SELECT seq, stop FROM queue WHERE name = $name ORDER BY seq DESC LIMIT 1");
        using (var reader = command.ExecuteReader())
        {
            if (reader.Read())
                (_newest, _stop) = (reader.GetInt64(0), reader.GetInt64(1));
        }

        // Places are never reused, not even those of a body still marked as sending after its records were trimmed.
        _newest = Math.Max(_newest, Sending?.Through ?? 0);
    }

    public static SqliteRecordQueue Open(string path, string name)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            using (var synchronous = connection.CreateCommand())
            {
                synchronous.CommandText = $"PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint={kCheckpointPages}";
                synchronous.ExecuteNonQuery();
            }

            return new SqliteRecordQueue(connection, name);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public QueueTotals Totals
    {
        get
        {
            lock (_gate)
            {
                using var command = Command("SELECT seq, stop, length(CAST(record AS BLOB)) FROM queue WHERE name = $name ORDER BY seq LIMIT 1");
                using var reader = command.ExecuteReader();
                if (!reader.Read())
                    return new QueueTotals(0, 0, _newest);
                // Records are removed from the head only, so the places from the head to the newest are all held.
                return new QueueTotals(_newest - reader.GetInt64(0) + 1, _stop - reader.GetInt64(1) + reader.GetInt64(2), _newest);
            }
        }
    }

    public SendingBody? Sending
    {
        get
        {
            lock (_gate)
            {
                using var command = Command("SELECT through, body FROM queue_sending WHERE name = $name");
                using var reader = command.ExecuteReader();
                return reader.Read() ? new SendingBody(reader.GetInt64(0), (byte[])reader.GetValue(1)) : null;
            }
        }
    }

    public long Append(IReadOnlyList<(string Key, string Text)> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        lock (_gate)
        {
            var (newest, stop) = (_newest, _stop);
            using var transaction = _connection.BeginTransaction();
            using var insert = Command("INSERT INTO queue(name, seq, key, record, stop) VALUES($name, $seq, $key, $record, $stop)", transaction);
            var seq = insert.Parameters.Add("$seq", SqliteType.Integer);
            var key = insert.Parameters.Add("$key", SqliteType.Text);
            var record = insert.Parameters.Add("$record", SqliteType.Text);
            var total = insert.Parameters.Add("$stop", SqliteType.Integer);
            insert.Prepare();
            foreach (var (k, text) in records)
            {
                stop += System.Text.Encoding.UTF8.GetByteCount(text);
                (seq.Value, key.Value, record.Value, total.Value) = (++newest, k, text, stop);
                insert.ExecuteNonQuery();
            }

            transaction.Commit();
            (_newest, _stop) = (newest, stop);
            return _newest;
        }
    }

    public IReadOnlyList<QueuedRecord> Read(long after, int max)
    {
        lock (_gate)
        {
            using var command = Command("SELECT seq, key, record FROM queue WHERE name = $name AND seq > $after ORDER BY seq LIMIT $max");
            command.Parameters.AddWithValue("$after", after);
            command.Parameters.AddWithValue("$max", Math.Max(0, max));
            using var reader = command.ExecuteReader();
            var records = new List<QueuedRecord>();
            while (reader.Read())
                records.Add(new QueuedRecord(reader.GetInt64(0), reader.GetString(1), reader.GetString(2)));
            return records;
        }
    }

    public void Visit(long after, long through, RecordVisitor visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        lock (_gate)
        {
            // One statement kept for the queue's life, stepped by hand: each text is handed over as SQLite holds it,
            // where a data reader would make a string of it and the caller bytes again.
            var statement = _visit ??= Prepared("SELECT seq, record FROM queue WHERE name = ?1 AND seq > ?2 AND seq <= ?3 ORDER BY seq");
            try
            {
                Check(raw.sqlite3_bind_text(statement, 1, _name));
                Check(raw.sqlite3_bind_int64(statement, 2, after));
                Check(raw.sqlite3_bind_int64(statement, 3, through));
                var step = raw.sqlite3_step(statement);
                // As the library's own commands do, a file another connection holds is tried again until the connection's time-out.
                for (var waited = System.Diagnostics.Stopwatch.StartNew();
                     step is raw.SQLITE_BUSY or raw.SQLITE_LOCKED && waited.Elapsed.TotalSeconds < _connection.DefaultTimeout;
                     step = raw.sqlite3_step(statement))
                {
                    raw.sqlite3_reset(statement);
                    Thread.Sleep(kBusyPause);
                }

                for (; step == raw.SQLITE_ROW; step = raw.sqlite3_step(statement))
                {
                    var text = raw.sqlite3_column_blob(statement, 1);
                    // Bytes that are not UTF-8 reach the caller as reading them as text would give them.
                    if (!visit(raw.sqlite3_column_int64(statement, 0), Utf8.IsValid(text) ? text : Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(text))))
                        return;
                }

                if (step != raw.SQLITE_DONE)
                    Check(step);
            }
            finally
            {
                // A statement left stepping would hold its read open and keep the log from being checkpointed.
                raw.sqlite3_reset(statement);
            }
        }
    }

    public long RemoveThrough(long through)
    {
        lock (_gate)
        {
            long removed;
            using (var transaction = _connection.BeginTransaction())
            {
                removed = DeleteThrough(through, transaction);
                using var clear = Command("DELETE FROM queue_sending WHERE name = $name", transaction);
                clear.ExecuteNonQuery();
                transaction.Commit();
            }

            GiveBackFreePages();
            return removed;
        }
    }

    public long Trim(long maxCount, long maxBytes)
    {
        lock (_gate)
        {
            var cut = _newest - maxCount;
            if (Totals.Bytes > maxBytes)
            {
                // What is left after removing through a record is the newest's total less that record's:
                // the head is walked only as far as the bytes ask.
                var limit = _stop - maxBytes;
                using var head = Command("SELECT seq, stop FROM queue WHERE name = $name ORDER BY seq");
                using var reader = head.ExecuteReader();
                while (reader.Read())
                {
                    cut = Math.Max(cut, reader.GetInt64(0));
                    if (reader.GetInt64(1) >= limit)
                        break;
                }
            }

            using var transaction = _connection.BeginTransaction();
            var removed = DeleteThrough(cut, transaction);
            transaction.Commit();
            if (removed > 0)
                GiveBackFreePages();
            return removed;
        }
    }

    public void MarkSending(SendingBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        lock (_gate)
        {
            using var command = Command("INSERT INTO queue_sending(name, through, body) VALUES($name, $through, $body) " +
                                        "ON CONFLICT(name) DO UPDATE SET through = excluded.through, body = excluded.body");
            command.Parameters.AddWithValue("$through", body.Through);
            command.Parameters.Add("$body", SqliteType.Blob).Value = body.Body;
            command.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _visit?.Dispose();
            _connection.Dispose();
        }
    }

    private sqlite3_stmt Prepared(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_connection.Handle, sql, out var statement));
        return statement;
    }

    private void Check(int result)
    {
        if (result != raw.SQLITE_OK)
            SqliteException.ThrowExceptionForRC(result, _connection.Handle);
    }

    private long DeleteThrough(long through, SqliteTransaction transaction)
    {
        using var delete = Command("DELETE FROM queue WHERE name = $name AND seq <= $through", transaction);
        delete.Parameters.AddWithValue("$through", through);
        return delete.ExecuteNonQuery();
    }

    private void GiveBackFreePages()
    {
        var free = Scalar("PRAGMA freelist_count");
        if (free >= kVacuumMinPages && free * 4 >= Scalar("PRAGMA page_count"))
            Scalar("PRAGMA incremental_vacuum");
    }

    private long Scalar(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }

    private SqliteCommand Command(string sql, SqliteTransaction? transaction = null)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.Parameters.AddWithValue("$name", _name);
        return command;
    }
}
