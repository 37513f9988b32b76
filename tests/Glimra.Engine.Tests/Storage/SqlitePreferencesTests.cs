/*
 * Checks what SqlitePreferences leaves on disk and how it opens files that are damaged, empty,
 * left by a killed run or blocked by a folder. The tests write through one store, copy, damage or
 * query the files directly, then open another store to see what survived. Log.Capture has to start
 * before that opening, because problems are reported there. A fake clock fixes the time stamp in
 * the names of files set aside. Connect turns pooling off, so that no idle connection holds a file
 * that a test is about to replace.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Glimra.Engine.Tests.Storage;

public sealed class SqlitePreferencesTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    private string DbPath => _dir.File(SqlitePreferences.kFileName);

    [Fact]
    public void SetsSurviveAProcessKilledBeforeSave()
    {
        using (var prefs = new SqlitePreferences(DbPath))
        {
            prefs.SetInt("i", -12);
            prefs.SetFloat("f", 0.1f);
            prefs.SetString("s", "kept");
            prefs.SetString("gone", "x");
            prefs.DeleteKey("gone");

            // The files as a crash would leave them: no Save, no close, no checkpoint.
            using var crashed = new TempDirectory();
            CopyDatabaseFiles(_dir.Path, crashed.Path);
            // Opens the copy, not the file still in use, so the values have to come from what was
            // on disk at that moment.
            using var reopened = new SqlitePreferences(crashed.File(SqlitePreferences.kFileName));

            Assert.Equal(-12, reopened.GetInt("i"));
            Assert.Equal(0.1f, reopened.GetFloat("f"));
            Assert.Equal("kept", reopened.GetString("s"));
            Assert.False(reopened.HasKey("gone"));
        }
    }

    [Fact]
    public void SaveMovesEverythingIntoTheMainFile()
    {
        using var prefs = new SqlitePreferences(DbPath);
        prefs.SetString("s", "flushed");

        prefs.Save();

        // An empty log means that the checkpoint also cut it to zero length.
        Assert.Equal(0, new FileInfo(DbPath + "-wal").Length);
        using var copy = new TempDirectory();
        // The log is left behind on purpose: the value must be found in the main file alone.
        File.Copy(DbPath, copy.File(SqlitePreferences.kFileName));
        using var reopened = new SqlitePreferences(copy.File(SqlitePreferences.kFileName));
        Assert.Equal("flushed", reopened.GetString("s"));
    }

    [Fact]
    public void RowsCarryTheirKindAndANativeValue()
    {
        using (var prefs = new SqlitePreferences(DbPath))
        {
            prefs.SetInt("i", 3);
            prefs.SetFloat("f", 2.5f);
            prefs.SetString("s", "t");
        }

        // typeof gives SQLite's storage class, which shows that numbers aren't stored as text.
        // Query turns the cells into strings, hence "2.5" and "3".
        var rows = Query(DbPath, "SELECT key, kind, typeof(value), value FROM prefs ORDER BY key");

        Assert.Equal(
            [["f", "float", "real", "2.5"], ["i", "int", "integer", "3"], ["s", "string", "text", "t"]],
            rows);
        // WAL mode is recorded in the file, so a new connection reports it too.
        Assert.Equal([["wal"]], Query(DbPath, "PRAGMA journal_mode"));
    }

    public static TheoryData<string> Damages => new() { "garbage", "truncated", "wrong shape" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void AnUnusableFileIsMovedAsideAndAFreshStoreStarts(string damage)
    {
        Damage(damage);
        // Taken before the store opens the file, to prove later that the copy set aside is
        // unchanged.
        var original = File.ReadAllBytes(DbPath);
        var clock = new FakeTimeProvider(new DateTimeOffset(2024, 5, 6, 7, 8, 9, 10, TimeSpan.Zero));
        using var log = Log.Capture();

        using (var prefs = new SqlitePreferences(DbPath, clock))
        {
            // The truncated file did hold k0 once; its absence shows that the store starts afresh
            // and doesn't keep a part of the old rows.
            Assert.False(prefs.HasKey("k0"));
            prefs.SetString("after", "works");
        }

        // The stamp is the clock's UTC time down to milliseconds: 2024-05-06 07:08:09 and 10 ms.
        var aside = DbPath + ".corrupt-20240506T070809010Z";
        Assert.True(log.Contains(LogLevel.Error, aside));
        Assert.Equal(original, File.ReadAllBytes(aside));
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal("works", reopened.GetString("after"));
    }

    [Fact]
    public void AnEmptyFileIsLoggedAsAReset()
    {
        // To SQLite a file of zero bytes is a valid empty database and raises no error, so the
        // store has to notice the loss itself.
        File.WriteAllBytes(DbPath, []);
        using var log = Log.Capture();

        using (var prefs = new SqlitePreferences(DbPath))
            prefs.SetString("after", "works");

        Assert.True(log.Contains(LogLevel.Warning, $"{DbPath} is empty (0 bytes)"));
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal("works", reopened.GetString("after"));
    }

    [Fact]
    public void TheLogOfAKilledRunIsReplayedAndSaidSo()
    {
        using var crashed = new TempDirectory();
        using (var prefs = new SqlitePreferences(DbPath))
        {
            prefs.SetString("s", "in the log only");
            // The copy is made while the store is open, because closing the last connection moves
            // the log into the main file and deletes it.
            CopyDatabaseFiles(_dir.Path, crashed.Path);
        }
        var copy = crashed.File(SqlitePreferences.kFileName);
        using var log = Log.Capture();

        using var reopened = new SqlitePreferences(copy);

        Assert.Equal("in the log only", reopened.GetString("s"));
        // Replaying a log is normal recovery: it is told as information, and nothing is set aside.
        Assert.True(log.Contains(LogLevel.Information, $"{copy}-wal"));
        Assert.Empty(Directory.GetFiles(crashed.Path, "*.corrupt-*"));
    }

    [Fact]
    public void ALogWithADamagedHeaderIsCopiedAsideAndTheFileOpensWithoutIt()
    {
        using (var prefs = new SqlitePreferences(DbPath))
        {
            prefs.SetString("s", "saved");
            // Puts the value into the main file, so that it survives the loss of the log.
            prefs.Save();
        }
        // Repeated 0x5A bytes don't begin with the magic number of a WAL header. They are written
        // once the store is closed and its own log is gone.
        File.WriteAllBytes(DbPath + "-wal", [.. Enumerable.Repeat((byte)0x5A, 8192)]);
        var clock = new FakeTimeProvider(new DateTimeOffset(2024, 5, 6, 7, 8, 9, 10, TimeSpan.Zero));
        using var log = Log.Capture();

        using (var reopened = new SqlitePreferences(DbPath, clock))
        {
            Assert.Equal("saved", reopened.GetString("s"));
            reopened.SetString("t", "after");
        }

        // The stamp goes before the -wal ending, so the copy still carries the ending of a log.
        var aside = DbPath + ".corrupt-20240506T070809010Z-wal";
        Assert.Equal(8192, new FileInfo(aside).Length);
        Assert.True(log.Contains(LogLevel.Warning, DbPath + "-wal"));
        Assert.True(log.Contains(LogLevel.Warning, aside));
        using var again = new SqlitePreferences(DbPath, clock);
        Assert.Equal(("saved", "after"), (again.GetString("s"), again.GetString("t")));
    }

    [Fact]
    public void ASecondDamageOnTheSameMomentKeepsTheFirstCopy()
    {
        // The clock stands still, so both damaged files ask for the same name.
        var clock = new FakeTimeProvider(DateTimeOffset.UnixEpoch);
        File.WriteAllText(DbPath, new string('x', 5000));
        new SqlitePreferences(DbPath, clock).Dispose();
        File.WriteAllText(DbPath, new string('y', 5000));

        new SqlitePreferences(DbPath, clock).Dispose();

        var stamp = DbPath + ".corrupt-19700101T000000000Z";
        Assert.StartsWith("x", File.ReadAllText(stamp), StringComparison.Ordinal);
        // The second copy gets -1 added instead of overwriting the first.
        Assert.StartsWith("y", File.ReadAllText(stamp + "-1"), StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnreadableRowIsSkippedAndTheRestLoads()
    {
        using (var prefs = new SqlitePreferences(DbPath))
            prefs.SetInt("good", 1);
        // One row has a kind the store doesn't know, the other a known kind without a value.
        Execute(DbPath, "INSERT INTO prefs VALUES('odd', 'blob', x'00'), ('nothing', 'int', NULL)");
        using var log = Log.Capture();

        using var reopened = new SqlitePreferences(DbPath);

        Assert.Equal(1, reopened.GetInt("good"));
        Assert.False(reopened.HasKey("odd"));
        Assert.False(reopened.HasKey("nothing"));
        Assert.True(log.Contains(LogLevel.Warning, "kind 'blob'"));
        // Bad rows must not condemn the file, so no copy may appear.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("-wal")]
    [InlineData("-shm")]
    public void AFolderInThePlaceOfTheFileOrItsCompanionsIsMovedAsideWithOneWarning(string suffix)
    {
        using (var before = new SqlitePreferences(DbPath))
            before.SetInt("kept", 7);
        // A folder can't take the name of an existing file, so the database goes first. The -wal
        // and -shm files need no such step, as SQLite removes them on a clean close.
        if (suffix == "")
            File.Delete(DbPath);
        // The inner folder shows later that the whole tree was moved and not deleted or made anew.
        Directory.CreateDirectory(Path.Combine(DbPath + suffix, "inside"));
        using var log = Log.Capture();

        using (var prefs = new SqlitePreferences(DbPath))
        {
            // With the main file replaced the old value is gone and the default 0 comes back; with
            // a companion replaced, the main file still gives 7.
            Assert.Equal(suffix == "" ? 0 : 7, prefs.GetInt("kept"));
            prefs.SetInt("after", 1);
        }

        var aside = Assert.Single(Directory.GetDirectories(_dir.Path, $"prefs.db{suffix}.corrupt-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        Assert.Single(log.Lines.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.Contains(aside, StringComparison.Ordinal));
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal(1, reopened.GetInt("after"));
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Makes a file that fails in one of three ways: it isn't a database, it lacks half of its
    /// pages, or it is a sound database whose prefs table has other columns.
    /// </summary>
    private void Damage(string damage)
    {
        switch (damage)
        {
            case "garbage":
                // The bytes run 0, 37, 74 and so on modulo 256, which doesn't match the header of
                // a SQLite file.
                File.WriteAllBytes(DbPath, [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 37))]);
                break;
            case "truncated":
                using (var prefs = new SqlitePreferences(DbPath))
                {
                    for (var i = 0; i < 2000; i++)
                        prefs.SetString($"k{i}", new string('v', 100));
                }

                // The store is closed by now, so its 2000 rows are in the main file. Cutting that
                // in half keeps the header but loses pages it counts on.
                using (var file = new FileStream(DbPath, FileMode.Open))
                    file.SetLength(file.Length / 2);
                break;
            default:
                Execute(DbPath, "CREATE TABLE prefs(name TEXT, data BLOB)");
                break;
        }
    }

    private static void CopyDatabaseFiles(string from, string to)
    {
        // The -shm file can be left out, because SQLite rebuilds it from the log.
        foreach (var suffix in new[] { "", "-wal" })
        {
            var name = SqlitePreferences.kFileName + suffix;
            // The live connection keeps the files open; read them shared.
            using var source = new FileStream(Path.Combine(from, name), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var target = File.Create(Path.Combine(to, name));
            source.CopyTo(target);
        }
    }

    /// <summary>
    /// The caller owns the open connection and has to dispose it.
    /// </summary>
    private static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void Execute(string path, string sql)
    {
        using var connection = Connect(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns each row as strings in the invariant culture, so the expected values don't depend on
    /// the machine's decimal sign. A NULL cell becomes an empty string.
    /// </summary>
    private static List<string[]> Query(string path, string sql)
    {
        using var connection = Connect(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string[]>();
        while (reader.Read())
            rows.Add([.. Enumerable.Range(0, reader.FieldCount).Select(i => Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!)]);
        return rows;
    }
}
