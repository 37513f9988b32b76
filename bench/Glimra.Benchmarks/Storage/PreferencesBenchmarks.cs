/*
 * Times preference access against a database in its own temp folder. Setup writes both keys before
 * measurement, the benchmarks then overwrite or read them, and cleanup removes the folder.
 */
using BenchmarkDotNet.Attributes;
using Glimra.Engine.Storage;
using Utils.Persistent;

namespace Glimra.Benchmarks.Storage;

/// <summary>The SQLite preferences in a temp folder: a write-through, a cached read, a dictionary update.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PreferencesBenchmarks
{
    private DirectoryInfo _dir = null!;
    private SqlitePreferences _prefs = null!;
    private PersistentIntDictionary _counts = null!;
    /// <summary>
    /// Increments on each write, so consecutive writes carry different values.
    /// </summary>
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("glimra-bench-");
        _prefs = SqlitePreferences.Open(new DataDirectory(_dir.FullName));
        // Gives GetInt a stored value to find.
        _prefs.SetInt("APP_SESSION/NUMBER", 3);
        _counts = new PersistentIntDictionary(_prefs, "COUNTS");
        // Adds the key here, so the benchmark measures updating an entry, not inserting one.
        _counts.Set("known", 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Closes the database before its folder is deleted.
        _prefs.Dispose();
        _dir.Delete(recursive: true);
    }

    [Benchmark]
    public void SetIntWriteThrough() => _prefs.SetInt("APP_SESSION/NUMBER", _next++);

    [Benchmark]
    public int GetInt() => _prefs.GetInt("APP_SESSION/NUMBER");

    [Benchmark]
    public void DictionarySetOfAKnownKey() => _counts.Set("known", _next++);
}
