/*
 * Checks the typed dictionaries that keep an entry in a preferences store under "prefix/key" and
 * the list of their keys as one comma-joined text under "prefix/__dic_keys__". A test acts through
 * Set and Get, then looks at the raw store or at the record of written keys to see what reached
 * it. xUnit makes a new instance of the class for each test, so the shared store field starts out
 * empty every time. The last test uses an SQLite file instead, to show that values outlive the
 * store object.
 */
using Glimra.Engine.Storage;
using Utils.Persistent;

namespace Glimra.Tests.Persistence;

public class PersistentDictionaryTests
{
    private const string kListKey = "P/__dic_keys__";

    /// <summary>
    /// Writes holds the written keys in order; a test clears it after its setup so that only the
    /// step under test is left to compare.
    /// </summary>
    private readonly RecordingPreferences _prefs = new();

    [Fact]
    public void GetOnAFreshPrefixAnswersTheDefaultAndWritesNothing()
    {
        // The defaults differ from the zero value of their type, so a Get that answered false, 0
        // or null for a missing key would fail here.
        Assert.True(new PersistentBoolDictionary(_prefs, "P").Get("k", true));
        Assert.Equal(7, new PersistentIntDictionary(_prefs, "P").Get("k", 7));
        Assert.Equal("d", new PersistentStringDictionary(_prefs, "P").Get("k", "d"));
        Assert.Equal(-3L, new PersistentLongDictionary(_prefs, "P").Get("k", -3L));
        Assert.Equal(0.5f, new PersistentFloatDictionary(_prefs, "P").Get("k", 0.5f));
        Assert.Equal(0.25, new PersistentDoubleDictionary(_prefs, "P").Get("k", 0.25));

        Assert.Empty(_prefs.Writes);
        Assert.False(_prefs.HasKey("P/k"));
        Assert.False(_prefs.HasKey(kListKey));
    }

    [Fact]
    public void KeysFirstWrittenInAnEmptyStoreStartWithAComma()
    {
        var flags = new PersistentBoolDictionary(_prefs, "SETTINGS/FLAGS");

        flags.Set("VIBRATION", true);
        flags.Set("MUSIC", false);
        flags.Set("SFX", true);

        // A new key is appended as a comma plus its name, even to an empty list, hence the leading
        // comma. Booleans are stored as 1 and 0; the fallback of -1 would give away an entry that
        // was never written.
        Assert.Equal(",VIBRATION,MUSIC,SFX", _prefs.GetString("SETTINGS/FLAGS/__dic_keys__"));
        Assert.Equal(1, _prefs.GetInt("SETTINGS/FLAGS/VIBRATION", -1));
        Assert.Equal(0, _prefs.GetInt("SETTINGS/FLAGS/MUSIC", -1));
    }

    [Fact]
    public void SettingAKnownKeyWritesOnlyTheEntry()
    {
        var counts = new PersistentIntDictionary(_prefs, "P");
        counts.Set("a", 1);
        // Drops the writes of the first Set, which also had to add "a" to the key list.
        _prefs.Writes.Clear();

        counts.Set("a", 2);

        Assert.Equal(["P/a"], _prefs.Writes);
        Assert.Equal(2, counts.Get("a", 0));
    }

    [Fact]
    public void AKeyListIsReadOnceAtCreationAndSeesEarlierRuns()
    {
        new PersistentStringDictionary(_prefs, "P").Set("a", "x");
        // Created after "a" was stored, so it already knows the key and its Set leaves the list
        // alone.
        var later = new PersistentStringDictionary(_prefs, "P");
        _prefs.Writes.Clear();

        later.Set("a", "y");

        Assert.Equal(["P/a"], _prefs.Writes);
        Assert.Equal(new Dictionary<string, string?> { [""] = null, ["a"] = "y" }, later.ToDictionary());
    }

    [Fact]
    public void ToDictionaryHoldsTheEmptyKeyWithTheDefaultBesideTheRealKeys()
    {
        Assert.Equal([new KeyValuePair<string, int>("", 0)], new PersistentIntDictionary(_prefs, "Q").ToDictionary());

        var counts = new PersistentIntDictionary(_prefs, "P");
        counts.Set("b", 5);
        counts.Set("a", 6);

        // The order is that of the first writes, "b" before "a", not alphabetical.
        Assert.Equal(
            [new("", 0), new("b", 5), new("a", 6)],
            counts.ToDictionary().ToList());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(-1, true)]
    [InlineData(2, true)]
    [InlineData(int.MinValue, true)]
    [InlineData(0, false)]
    public void BooleansReadAnyNonZeroIntegerAsTrue(int stored, bool expected)
    {
        _prefs.SetInt("P/k", stored);

        // The default passed is the opposite of the expected answer, so falling back to it cannot
        // pass.
        Assert.Equal(expected, new PersistentBoolDictionary(_prefs, "P").Get("k", !expected));
    }

    [Fact]
    public void HasSeesOnlyStoredEntries()
    {
        var flags = new PersistentBoolDictionary(_prefs, "P");
        // False is stored on purpose: Has must go by the presence of the entry, not by its value.
        flags.Set("on", false);

        Assert.True(flags.Has("on"));
        Assert.False(flags.Has("off"));
    }

    [Fact]
    public void StrayCommasInTheKeyListLoseNothing()
    {
        // Split at the commas this gives three empty pieces, A, B and A again; the dictionary
        // folds them into one empty key, A and B.
        _prefs.SetString(kListKey, ",,A,,B,A");
        _prefs.SetInt("P/A", 1);
        _prefs.SetInt("P/B", 2);
        var counts = new PersistentIntDictionary(_prefs, "P");

        Assert.Equal([new("", 0), new("A", 1), new("B", 2)], counts.ToDictionary().ToList());

        counts.Set("A", 3);
        // A known key leaves the text untouched, stray commas included, and a new one is only
        // appended to it.
        Assert.Equal(",,A,,B,A", _prefs.GetString(kListKey));
        counts.Set("C", 4);
        Assert.Equal(",,A,,B,A,C", _prefs.GetString(kListKey));
        Assert.Equal(
            [new("", 0), new("A", 3), new("B", 2), new("C", 4)],
            new PersistentIntDictionary(_prefs, "P").ToDictionary().ToList());
    }

    [Fact]
    public void TextValuesReadEmptyTextAsTheDefaultAndNonNumbersAsZero()
    {
        var longs = new PersistentLongDictionary(_prefs, "P");
        _prefs.SetString("P/empty", "");
        _prefs.SetString("P/junk", "twelve");

        // Both entries exist but are not numbers: empty text gives the caller's 9, while "twelve"
        // gives 0.
        Assert.Equal(9L, longs.Get("empty", 9L));
        Assert.Equal(0L, longs.Get("junk", 9L));
    }

    [Fact]
    public void TextValuesRoundTripTheirExtremes()
    {
        var longs = new PersistentLongDictionary(_prefs, "L");
        var floats = new PersistentFloatDictionary(_prefs, "F");
        var doubles = new PersistentDoubleDictionary(_prefs, "D");

        longs.Set("min", long.MinValue);
        floats.Set("tiny", float.Epsilon);
        // The sum is 0.30000000000000004, so text cut to fewer digits would read back as a
        // different double.
        doubles.Set("sum", 0.1 + 0.2);
        doubles.Set("nan", double.NaN);

        Assert.Equal(long.MinValue, longs.Get("min", 0));
        Assert.Equal(float.Epsilon, floats.Get("tiny", 0));
        Assert.Equal(0.1 + 0.2, doubles.Get("sum", 0));
        // Assert.Equal takes two NaN values as equal, which the == operator would not.
        Assert.Equal(double.NaN, doubles.Get("nan", 0));
    }

    [Fact]
    public void EntriesWriteThroughToAnSqliteStore()
    {
        var dir = Directory.CreateTempSubdirectory("glimra-dict-");
        try
        {
            var path = Path.Combine(dir.FullName, SqlitePreferences.kFileName);
            // The first store is disposed before the second opens the same path, so the value must
            // come from the file.
            using (var prefs = new SqlitePreferences(path))
                new PersistentDoubleDictionary(prefs, "P").Set("pi", Math.PI);

            using var reopened = new SqlitePreferences(path);
            Assert.Equal(Math.PI, new PersistentDoubleDictionary(reopened, "P").Get("pi", 0));
            Assert.Equal(",pi", reopened.GetString(kListKey));
        }
        finally
        {
            // The reopened store belongs to the try block and is disposed before this runs, so the
            // file is closed when its folder is deleted.
            dir.Delete(recursive: true);
        }
    }
}
