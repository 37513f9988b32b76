using Glimra.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Glimra.Engine.Storage;

/// <summary>
/// Preferences in "&lt;data dir&gt;/prefs.db". All rows are read into memory when opened; every set,
/// delete and delete-all is written through before it returns, so a killed process keeps them.
/// A damaged file (not a database, malformed, or a prefs table of another shape) is moved aside
/// and a fresh store started; an empty one and a write-ahead log left by an unclosed run are logged.
/// A folder in the place of the file or its companions is moved aside. A file that cannot be written
/// (a full disk, a read-only folder) is read as far as it can be, and changes live in memory for the run.
/// The same file keeps record queues (<see cref="OpenQueue"/>), which are not read into memory.
/// </summary>
public sealed class SqlitePreferences : CachedPreferences, IRecordQueueStore, IDisposable
{
    public const string kFileName = "prefs.db";

    private const int kSqliteCorrupt = 11;
    private const int kSqliteNotADatabase = 26;

    private readonly string _path;
    private readonly Dictionary<string, IRecordQueue> _queues = new(StringComparer.Ordinal);
    private readonly PreferencesDatabase? _database;

    public SqlitePreferences(string path, TimeProvider? clock = null)
    {
        _path = Path.GetFullPath(path);
        var now = (clock ?? TimeProvider.System).GetUtcNow();
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (CorruptFile.MoveFolderAside(_path + suffix, now) is { } folder)
                Log.Warning($"Preferences: a folder stood where {_path + suffix} belongs; moved it to {folder}");
        }
        // SQLite takes an empty file (with no log to replay) for a new store without a word; to the user it is a reset.
        if (new FileInfo(_path) is { Exists: true, Length: 0 } && new FileInfo(_path + "-wal") is not { Exists: true, Length: > 0 })
            Log.Warning($"Preferences: {_path} is empty (0 bytes); every preference starts over at its default");
        if (WriteAheadLog.Check(_path, now) is { } log)
        {
            if (log.Damaged)
                Log.Warning($"Preferences: {log.Message}");
            else
                Log.Info($"Preferences: {log.Message}");
        }
        try
        {
            _database = OpenWritable(now);
        }
        catch (SqliteException ex)
        {
            ClearLoaded();
            foreach (var (key, value) in PreferencesDatabase.ReadWhatItHolds(_path))
                Load(key, value);
            Log.Error($"Preferences: {_path} cannot be written ({ex.Message}); this run reads what it holds and keeps changes in memory only");
        }
    }

    public static SqlitePreferences Open(DataDirectory directory, TimeProvider? clock = null) =>
        new(directory.GetFilePath(kFileName), clock);

    public override void Save()
    {
        lock (Gate)
            Guard("flush", () => _database?.Checkpoint());
    }

    /// <summary>The queue of that name in the same file, on a connection of its own; in memory for the run when the file cannot be written.</summary>
    public IRecordQueue OpenQueue(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (!_queues.TryGetValue(name, out var queue))
                _queues[name] = queue = _database is null ? new MemoryRecordQueue() : SqliteRecordQueue.Open(_path, name);
            return queue;
        }
    }

    public void Dispose()
    {
        lock (Gate)
        {
            foreach (var queue in _queues.Values.OfType<IDisposable>())
                queue.Dispose();
            _queues.Clear();
            _database?.Dispose();
        }
    }

    protected override void Store(string key, PreferenceValue value) =>
        Guard($"write '{key}'", () => _database?.Upsert(key, value));

    protected override void Remove(string key) => Guard($"delete '{key}'", () => _database?.Delete(key));

    protected override void RemoveAll() => Guard("delete all", () => _database?.DeleteAll());

    // Only a damaged file is moved aside; a busy, unreadable or missing one is not ours to discard.
    private static bool IsDamage(Exception ex) =>
        ex is InvalidDataException
        || ex is SqliteException { SqliteErrorCode: kSqliteCorrupt or kSqliteNotADatabase };

    private PreferencesDatabase OpenWritable(DateTimeOffset now)
    {
        try
        {
            return OpenAndLoad();
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            ClearLoaded();
            var aside = CorruptFile.MoveAside(_path, now);
            Log.Error($"Preferences: {_path} is unusable ({ex.Message}); moved it to {aside} and started a fresh store");
            return OpenAndLoad();
        }
    }

    private PreferencesDatabase OpenAndLoad()
    {
        var database = PreferencesDatabase.Open(_path);
        try
        {
            foreach (var (key, value) in database.ReadAll())
                Load(key, value);
            return database;
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }

    // A failing disk must not take the app down: the value stays in memory for this run.
    private static void Guard(string what, Action action)
    {
        try
        {
            action();
        }
        catch (SqliteException ex)
        {
            Log.Exception(ex, $"Preferences: could not {what}");
        }
    }
}
