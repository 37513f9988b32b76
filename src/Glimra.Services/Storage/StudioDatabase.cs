using System.Globalization;
using Glimra.Engine.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Storage;

/// <summary>
/// The one SQLite file of the services (<c>studio.db</c> in the data folder). All writes go through a
/// single connection, one transaction each, serialised by a lock; reads use pooled connections and run
/// alongside the writer thanks to WAL. synchronous=NORMAL costs no fsync per commit and still keeps
/// every committed transaction when the process is killed. A damaged file is moved aside at the
/// start and a fresh one used; what can still be read of the old one is copied over. A file the disk
/// has no room to open for writing (its shared-memory file cannot be made) is read as it is, and
/// every write is refused as a full disk.
/// </summary>
internal sealed class StudioDatabase : IDisposable
{
    public const string FileName = "studio.db";
    private const int kSqliteCorrupt = 11;
    private const int kSqliteNotADatabase = 26;
    private const int kSqliteReadOnly = 8;
    private const int kSqliteIoError = 10;
    private const int kSqliteFull = 13;

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly Lock _writeLock = new();
    private readonly string? _unwritable;
    private bool _disposed;

    /// <param name="unwritable">Why the file cannot be written, when it is to be read only, as it is.</param>
    private StudioDatabase(string dataDirectory, string? unwritable = null)
    {
        Path = System.IO.Path.Combine(dataDirectory, FileName);
        _unwritable = unwritable;
        _connectionString = new SqliteConnectionStringBuilder
        {
            // Unchanging, SQLite needs neither the shared-memory file nor any lock.
            DataSource = unwritable is null ? Path : new Uri(Path).AbsoluteUri + "?immutable=1",
            Mode = unwritable is null ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _writer = new SqliteConnection(_connectionString);
        try
        {
            _writer.Open();
            if (unwritable is null)
            {
                Execute(_writer, "PRAGMA journal_mode=WAL");
                Execute(_writer, "PRAGMA synchronous=NORMAL");
                Execute(_writer, "PRAGMA busy_timeout=5000");
            }
            using var check = _writer.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var verdict = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (verdict != "ok")
                throw new InvalidDataException($"the integrity check found: {verdict}");
        }
        catch
        {
            // Out of the pool too: a pooled connection would go on reading the file once it is moved aside.
            SqliteConnection.ClearPool(_writer);
            _writer.Dispose();
            throw;
        }
    }

    public string Path { get; }

    /// <summary>Where a damaged file found at the start was moved, or null.</summary>
    public string? DamagedCopy { get; private init; }

    /// <summary>
    /// Opens <c>studio.db</c> of <paramref name="dataDirectory"/>. A write-ahead log left by a run that
    /// did not close is logged (and copied aside when its header is damaged); a file that is not a
    /// database, or fails the integrity check, is moved aside with a log line naming both files, and a
    /// fresh one opened in its place. Call <see cref="Salvage"/> once the tables exist.
    /// </summary>
    public static StudioDatabase Open(string dataDirectory, ILogger logger, TimeProvider time)
    {
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (CorruptFile.MoveFolderAside(path + suffix, time.GetUtcNow()) is { } folder)
                logger.LogWarning("A folder stood where {Path} belongs; moved it to {Aside}", path + suffix, folder);
        }
        if (WriteAheadLog.Check(path, time.GetUtcNow()) is { } log)
            logger.Log(log.Damaged ? LogLevel.Warning : LogLevel.Information, "{Message}", log.Message);
        try
        {
            return new StudioDatabase(dataDirectory);
        }
        catch (Exception error) when (error is InvalidDataException or SqliteException { SqliteErrorCode: kSqliteCorrupt or kSqliteNotADatabase })
        {
            var aside = CorruptFile.MoveAside(path, time.GetUtcNow());
            logger.LogError("{Path} is damaged ({Reason}); moved it to {Aside} and started a fresh {FileName}",
                path, error.Message, aside, FileName);
            return new StudioDatabase(dataDirectory) { DamagedCopy = aside };
        }
        catch (SqliteException error) when (error.SqliteErrorCode is kSqliteIoError or kSqliteFull && File.Exists(path))
        {
            logger.LogError("{Path} cannot be written ({Reason}); the services read what it holds and refuse every write until they start with room on the disk",
                path, error.Message);
            return new StudioDatabase(dataDirectory, error.Message);
        }
    }

    /// <summary>
    /// Copies into every table what the damaged copy still holds of it, table by table: a table that
    /// cannot be read whole stays empty. Uploaded files come back with their tokens, so addresses
    /// handed out before stay valid.
    /// </summary>
    public void Salvage(ILogger logger)
    {
        if (DamagedCopy is null)
            return;
        lock (_writeLock)
        {
            var attached = false;
            try
            {
                using (var attach = _writer.CreateCommand())
                {
                    attach.CommandText = "ATTACH DATABASE $path AS damaged";
                    attach.Parameters.AddWithValue("$path", DamagedCopy);
                    attach.ExecuteNonQuery();
                }
                attached = true;
                Execute(_writer, "SELECT count(*) FROM damaged.sqlite_schema");
                foreach (var table in Tables())
                    SalvageTable(table, logger);
            }
            catch (SqliteException error)
            {
                logger.LogWarning("Nothing could be read back from {Path}: {Reason}", DamagedCopy, error.Message);
            }
            finally
            {
                if (attached)
                    Execute(_writer, "DETACH DATABASE damaged");
            }
        }
    }

    private List<string> Tables()
    {
        using var command = _writer.CreateCommand();
        command.CommandText = "SELECT name FROM main.sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite%'";
        using var reader = command.ExecuteReader();
        var tables = new List<string>();
        while (reader.Read())
            tables.Add(reader.GetString(0));
        return tables;
    }

    /// <remarks>Table and column names come from this file's own schema, never from the damaged one.</remarks>
    private void SalvageTable(string table, ILogger logger)
    {
        using var transaction = _writer.BeginTransaction();
        try
        {
            using var columns = _writer.CreateCommand();
            columns.Transaction = transaction;
            columns.CommandText = $"SELECT group_concat('\"' || name || '\"', ', ') FROM pragma_table_info('{table}', 'main')";
            var list = Convert.ToString(columns.ExecuteScalar(), CultureInfo.InvariantCulture);
            using var copy = _writer.CreateCommand();
            copy.Transaction = transaction;
            copy.CommandText = $"INSERT OR IGNORE INTO main.\"{table}\"({list}) SELECT {list} FROM damaged.\"{table}\"";
            var rows = copy.ExecuteNonQuery();
            transaction.Commit();
            logger.LogWarning("Recovered {Rows} rows of {Table} from {Path}", rows, table, DamagedCopy);
        }
        catch (SqliteException error)
        {
            transaction.Rollback();
            logger.LogWarning("Could not recover {Table} from {Path}: {Reason}", table, DamagedCopy, error.Message);
        }
    }

    /// <summary>Runs <paramref name="work"/> in one write transaction; an exception rolls it back.</summary>
    public T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (_writeLock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            try
            {
                using var transaction = _writer.BeginTransaction();
                var result = work(_writer, transaction);
                transaction.Commit();
                return result;
            }
            catch (SqliteException error) when (_unwritable is not null && error.SqliteErrorCode == kSqliteReadOnly)
            {
                throw new SqliteException($"database or disk is full: {FileName} cannot be written ({_unwritable})", kSqliteFull);
            }
        }
    }

    public void Write(Action<SqliteConnection, SqliteTransaction> work) =>
        Write<bool>((connection, transaction) =>
        {
            work(connection, transaction);
            return true;
        });

    /// <summary>Runs <paramref name="work"/> on a pooled reading connection.</summary>
    public T Read<T>(Func<SqliteConnection, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return work(connection);
    }

    /// <summary>An open pooled reading connection, for a read that awaits while it holds its snapshot; the caller disposes it.</summary>
    public SqliteConnection OpenReader()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    public static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        lock (_writeLock)
        {
            if (_disposed)
                return;
            _disposed = true;
            _writer.Dispose();
        }
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }
}
