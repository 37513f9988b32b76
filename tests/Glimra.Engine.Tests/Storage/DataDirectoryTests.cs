/*
 * Checks that DataDirectory falls back to the local application data folder for a null or empty
 * path, creates a given folder at the first request for a file, and is where
 * SqlitePreferences.Open puts prefs.db.
 */
using Glimra.Engine.Storage;

namespace Glimra.Engine.Tests.Storage;

public class DataDirectoryTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void DefaultsToGlimraInTheLocalApplicationDataFolder(string? given)
    {
        // DoNotVerify yields the path even where the folder doesn't exist; the default option
        // would give an empty string there.
        var expected = Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "Glimra");

        Assert.Equal(Path.GetFullPath(expected), new DataDirectory(given).Path);
    }

    [Fact]
    public void AGivenFolderIsCreatedOnlyWhenAFileIsAskedFor()
    {
        using var temp = new TempDirectory();
        var folder = Path.Combine(temp.Path, "nested", "data");
        var dataDir = new DataDirectory(folder);
        Assert.False(Directory.Exists(folder));

        var file = dataDir.GetFilePath(SqlitePreferences.kFileName);

        Assert.Equal(Path.Combine(folder, "prefs.db"), file);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void PreferencesOpenInTheDataDirectory()
    {
        using var temp = new TempDirectory();
        using (var prefs = SqlitePreferences.Open(new DataDirectory(temp.Path)))
            prefs.SetInt("k", 1);

        Assert.True(File.Exists(temp.File("prefs.db")));
    }
}
