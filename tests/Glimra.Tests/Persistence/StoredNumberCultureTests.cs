/*
 * Checks that float, double and long entries, which are kept as text, survive a change of culture
 * between writing and reading. CultureScope sets the culture for the length of a using block. The
 * second test plants culture-formatted text in the store directly and reads it back.
 */
using Glimra.Engine.Storage;
using Utils.Persistent;

namespace Glimra.Tests.Persistence;

public class StoredNumberCultureTests
{
    private readonly MemoryPreferences _prefs = new();

    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("fr-FR", "sv-SE")]
    public void NumbersWrittenUnderOneCultureReadBackExactlyUnderAnother(string writtenIn, string readIn)
    {
        using (new CultureScope(writtenIn))
        {
            new PersistentFloatDictionary(_prefs, "F").Set("v", -1234.5678f);
            new PersistentDoubleDictionary(_prefs, "D").Set("v", -0.1);
            new PersistentLongDictionary(_prefs, "L").Set("v", -9_000_000_000L);
        }

        using (new CultureScope(readIn))
        {
            Assert.Equal(-1234.5678f, new PersistentFloatDictionary(_prefs, "F").Get("v", 0));
            Assert.Equal(-0.1, new PersistentDoubleDictionary(_prefs, "D").Get("v", 0));
            Assert.Equal(-9_000_000_000L, new PersistentLongDictionary(_prefs, "L").Get("v", 0));
        }

        // The float nearest to -1234.5678 is about -1234.56775, and its shortest exact text ends
        // in 7. Both texts parse to the same float, so the value still reads back exactly.
        Assert.Equal("-1234.5677", _prefs.GetString("F/v"));
        Assert.Equal("-0.1", _prefs.GetString("D/v"));
    }

    /// <summary>
    /// Under en-US the comma is neither a decimal sign nor skipped as a group separator, so "1,5"
    /// gives 0 and not 15. It also does not give the default of 99, which the test passes to tell
    /// the two apart.
    /// </summary>
    [Theory]
    [InlineData("1,5", "de-DE", 1.5)]
    [InlineData("-1234,5", "fr-FR", -1234.5)]
    [InlineData("\u22122,5", "sv-SE", -2.5)]
    [InlineData("1,5", "en-US", 0)]
    [InlineData("1.234,5", "en-US", 0)]
    public void TextFromTheDeviceCultureIsReadWithThatCultureOrAsZero(string stored, string culture, double expected)
    {
        _prefs.SetString("D/v", stored);

        using (new CultureScope(culture))
            Assert.Equal(expected, new PersistentDoubleDictionary(_prefs, "D").Get("v", 99));
    }
}
