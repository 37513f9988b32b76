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
/// start and a fresh one used; what can still be read of the old one is copied over. A file too large
/// to check before the services answer is checked in the background once they do: damage found then is
/// logged and marked beside the file, and the next start handles it as damage found at the start.
/// A file the disk has no room to open for writing (its shared-memory file cannot be made) is read as
/// it is, and every write is refused as a full disk.
/// </summary>
internal sealed class StudioDatabase : IDisposable
{
    public const string kFileName = "studio.db";
    private const int kSqliteCorrupt = 11;
    private const int kSqliteNotADatabase = 26;
    private const int kSqliteReadOnly = 8;
    private const int kSqliteIoError = 10;
    private const int kSqliteFull = 13;

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly Lock _writeLock = new();
    private readonly string? _unwritable;
    private SqliteConnection? _checking;
    private Task? _check;
    private bool _disposed;

    /// <param name="unwritable">Why the file cannot be written, when it is to be read only, as it is.</param>
    /// <param name="checkLater">Leaves the integrity check to <see cref="CheckInBackground"/>.</param>
    private StudioDatabase(string dataDirectory, string? unwritable = null, bool checkLater = false)
    {
        CheckPending = checkLater;
        Path = System.IO.Path.Combine(dataDirectory, kFileName);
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
            if (!checkLater && QuickCheck(_writer) is { } damage)
                throw new InvalidDataException($"the integrity check found: {damage}");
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

    /// <summary>True when the file was too large to check at the start and <see cref="CheckInBackground"/> is to check it.</summary>
    public bool CheckPending { get; }

    /// <summary>Where damage found by a check after the start is marked for the next start.</summary>
    private static string DamageMark(string path) => path + ".damaged";

    /// <summary>Where a damaged file found at the start was moved, or null.</summary>
    public string? DamagedCopy { get; private init; }

    /// <summary>
    /// Opens <c>studio.db</c> of <paramref name="dataDirectory"/>. A write-ahead log left by a run that
    /// did not close is logged (and copied aside when its header is damaged); a file that is not a
    /// database, or fails the integrity check, is moved aside with a log line naming both files, and a
    /// fresh one opened in its place. Call <see cref="Salvage"/> once the tables exist.
    /// </summary>
    /// <param name="checkAtStartBytes">The largest file checked before this returns; a larger one waits for <see cref="CheckInBackground"/>.</param>
    public static StudioDatabase Open(string dataDirectory, ILogger logger, TimeProvider time, long checkAtStartBytes = long.MaxValue)
    {
        var path = System.IO.Path.Combine(dataDirectory, kFileName);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (CorruptFile.MoveFolderAside(path + suffix, time.GetUtcNow()) is { } folder)
                logger.LogWarning("A folder stood where {Path} belongs; moved it to {Aside}", path + suffix, folder);
        }
        if (WriteAheadLog.Check(path, time.GetUtcNow()) is { } log)
            logger.Log(log.Damaged ? LogLevel.Warning : LogLevel.Information, "{Message}", log.Message);
        try
        {
            if (File.Exists(DamageMark(path)))
                throw new InvalidDataException($"the integrity check after the last start found: {File.ReadAllText(DamageMark(path))}");
            return new StudioDatabase(dataDirectory, checkLater: new FileInfo(path) is { Exists: true } file && file.Length > checkAtStartBytes);
        }
        catch (Exception error) when (error is InvalidDataException or SqliteException { SqliteErrorCode: kSqliteCorrupt or kSqliteNotADatabase })
        {
            var aside = CorruptFile.MoveAside(path, time.GetUtcNow());
            File.Delete(DamageMark(path));
            logger.LogError("{Path} is damaged ({Reason}); moved it to {Aside} and started a fresh {FileName}",
                path, error.Message, aside, kFileName);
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

    /// <summary>
    /// Checks a file left unchecked at the start on a reading connection of its own, while the services
    /// answer. Damage is logged and marked, and the next start moves the file aside and copies over what
    /// it still holds, as for damage found at the start.
    /// </summary>
    public void CheckInBackground(ILogger logger)
    {
        if (!CheckPending || _check is not null)
            return;
        var connection = OpenReader();
        _checking = connection;
        _check = Task.Run(() =>
        {
            string? damage;
            try
            {
                damage = QuickCheck(connection);
            }
            catch (SqliteException error) when (error.SqliteErrorCode is kSqliteCorrupt or kSqliteNotADatabase)
            {
                damage = error.Message;
            }
            catch (SqliteException error)
            {
                // Interrupted by the end of the run, or the file could not be read through: the next start checks again.
                if (!Volatile.Read(ref _disposed))
                    logger.LogWarning("{Path} could not be checked after the start: {Reason}", Path, error.Message);
                return;
            }
            finally
            {
                lock (_writeLock)
                {
                    _checking = null;
                    connection.Dispose();
                }
            }

            if (damage is null)
                return;
            try
            {
                File.WriteAllText(DamageMark(Path), damage);
            }
            catch (IOException error)
            {
                logger.LogError("{Path} is damaged ({Reason}), found after the start, and the mark for the next start could not be written: {Error}",
                    Path, damage, error.Message);
                return;
            }

            logger.LogError("{Path} is damaged ({Reason}), found after the start; the next start moves it aside and copies over what it still holds",
                Path, damage);
        });
    }

    /// <summary>What <c>PRAGMA quick_check</c> found, or null when the file is sound.</summary>
    private static string? QuickCheck(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        check.CommandTimeout = 0;
        var verdict = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
        return verdict == "ok" ? null : verdict;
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
                throw new SqliteException($"database or disk is full: {kFileName} cannot be written ({_unwritable})", kSqliteFull);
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
            Volatile.Write(ref _disposed, true);
            if (_checking is { } checking)
                SQLitePCL.raw.sqlite3_interrupt(checking.Handle);
            _writer.Dispose();
        }
        _check?.Wait();
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }
}
