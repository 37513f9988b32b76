/*
 * Runs the same expectations against MemoryPreferences and SqlitePreferences. Cross pairs each
 * store name with each value to make the theory rows, and Open turns the name back into a store
 * inside the test. xUnit builds a new instance of the class for each case, so a case has its own
 * temporary directory and starts with an empty store.
 */
using Glimra.Engine.Storage;

namespace Glimra.Engine.Tests.Storage;

/// <summary>One contract, run against every implementation.</summary>
public sealed class PreferencesContractTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// SQLite stores opened by the running case, kept so that Dispose can close them.
    /// </summary>
    private readonly List<IDisposable> _opened = [];

    private static readonly string[] _storeNames = ["memory", "sqlite"];

    public static TheoryData<string> Stores => new(_storeNames);

    public static TheoryData<string, int> Ints => Cross(0, -1, int.MaxValue, int.MinValue);

    /// <summary>
    /// NaN can be checked because Assert.Equal compares floats with Equals, for which NaN equals
    /// NaN; the == operator would say otherwise.
    /// </summary>
    public static TheoryData<string, float> Floats => Cross(1.5f, -0.1f, float.Epsilon, float.MaxValue, float.NegativeInfinity, float.NaN);

    public static TheoryData<string, string> Strings => Cross("", "plain", "äöü ✓ 🌄", "line\nbreak", "{\"json\":[1,2]}");

    [Theory]
    [MemberData(nameof(Ints))]
    public void IntRoundTrips(string store, int value)
    {
        var prefs = Open(store);
        prefs.SetInt("k", value);
        // The default of 42 is none of the tested values, so a lost value can't look like a kept
        // one.
        Assert.Equal(value, prefs.GetInt("k", 42));
        Assert.True(prefs.HasKey("k"));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatRoundTrips(string store, float value)
    {
        var prefs = Open(store);
        prefs.SetFloat("k", value);
        Assert.Equal(value, prefs.GetFloat("k", 42f));
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void StringRoundTrips(string store, string value)
    {
        var prefs = Open(store);
        prefs.SetString("k", value);
        Assert.Equal(value, prefs.GetString("k", "default"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void AbsentKeyAnswersTheDefault(string store)
    {
        var prefs = Open(store);
        Assert.False(prefs.HasKey("missing"));
        Assert.Equal(7, prefs.GetInt("missing", 7));
        Assert.Equal(0.25f, prefs.GetFloat("missing", 0.25f));
        // Without a default the answer is an empty string, but an explicit null is handed back as
        // null.
        Assert.Equal("", prefs.GetString("missing"));
        Assert.Null(prefs.GetString("missing", null));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ReadingAnotherKindAnswersTheDefault(string store)
    {
        var prefs = Open(store);
        prefs.SetString("s", "5");
        prefs.SetInt("i", 5);
        prefs.SetFloat("f", 5f);

        // Nothing is converted between kinds: the text "5" isn't parsed and the int 5 isn't
        // widened to a float. HasKey ignores the kind.
        Assert.Equal(-1, prefs.GetInt("s", -1));
        Assert.Equal(-1f, prefs.GetFloat("i", -1f));
        Assert.Equal("d", prefs.GetString("f", "d"));
        Assert.True(prefs.HasKey("s"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void SettingAnotherKindReplacesTheValue(string store)
    {
        var prefs = Open(store);
        prefs.SetInt("k", 1);
        prefs.SetString("k", "one");

        // A key holds one value whatever its kind, so the string drives out the int and GetInt
        // falls back to 0.
        Assert.Equal(0, prefs.GetInt("k"));
        Assert.Equal("one", prefs.GetString("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteKeyRemovesOnlyThatKey(string store)
    {
        var prefs = Open(store);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);

        prefs.DeleteKey("a");
        // Deleting a key that was never set must pass without an exception.
        prefs.DeleteKey("never-set");

        Assert.False(prefs.HasKey("a"));
        Assert.Equal(9, prefs.GetInt("a", 9));
        Assert.Equal(2, prefs.GetInt("b"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteAllEmptiesTheStore(string store)
    {
        var prefs = Open(store);
        prefs.SetInt("a", 1);
        prefs.SetString("b", "x");

        prefs.DeleteAll();

        Assert.False(prefs.HasKey("a"));
        Assert.False(prefs.HasKey("b"));
        // An emptied store must still take new values.
        prefs.SetInt("a", 3);
        Assert.Equal(3, prefs.GetInt("a"));
    }

    public void Dispose()
    {
        // The stores are closed before the directory is deleted, since Windows refuses to delete a
        // file that is open.
        foreach (var opened in _opened)
            opened.Dispose();
        _dir.Dispose();
    }

    private IPreferences Open(string store)
    {
        if (store == "memory")
            return new MemoryPreferences();
        var prefs = new SqlitePreferences(_dir.File(SqlitePreferences.kFileName));
        _opened.Add(prefs);
        return prefs;
    }

    private static TheoryData<string, T> Cross<T>(params T[] values)
    {
        var data = new TheoryData<string, T>();
        foreach (var store in _storeNames)
        {
            foreach (var value in values)
                data.Add(store, value);
        }

        return data;
    }
}
