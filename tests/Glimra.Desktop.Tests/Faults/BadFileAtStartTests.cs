using System.Diagnostics;
using Glimra.Desktop.Tests.Harness;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>
/// The real headless app, with its services embedded, starting on a data folder one of whose
/// files cannot be used as it is: it reaches the end of its start-up and exits 0, with one line
/// saying what it found and did.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BadFileAtStartTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("glimra-bad-file-").FullName;
    private readonly List<string> _mounts = [];

    public void Dispose()
    {
        foreach (var mount in _mounts)
            RootCommand.Run("umount", mount);
        Directory.Delete(_data, recursive: true);
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        // what, where (in the data folder), the line that says so ({path} is where)
        { "folder", "studio/studio.db", "A folder stood where {path} belongs; moved it to {path}.corrupt-" },
        { "folder", "studio/studio.db-wal", "A folder stood where {path} belongs; moved it to {path}.corrupt-" },
        { "folder", "studio/studio.db-shm", "A folder stood where {path} belongs; moved it to {path}.corrupt-" },
        { "folder", "prefs.db", "Preferences: a folder stood where {path} belongs; moved it to {path}.corrupt-" },
        { "folder", "studio/auth-signing-key", "A folder stood where auth-signing-key belongs; moved it to {path}.corrupt-" },
        { "folder", "studio/access-token", "A folder stood where {path} belongs; moved it to {path}.corrupt-" },
        { "folder", "studio/studio.lock", "A folder stood where studio.lock belongs; moved it to {path}.corrupt-" },
        { "folder", "studio/port", "A folder stood where {path} belongs; moved it to {path}.corrupt-" },
        { "a line break inside", "studio/access-token", "The access token in {path} is damaged; a new one replaces it" },
        { "read-only", "studio/port", "The port of the studio services could not be kept in {path}" },
        { "read-only", "", "The data folder {path} cannot be written" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheAppStartsAndSaysOnceWhatItDidWithTheBadFile(string fault, string relative, string line)
    {
        Assert.Equal(0, Run().Code);
        var path = Path.TrimEndingDirectorySeparator(Path.Combine(_data, relative));
        if (fault == "folder")
        {
            if (File.Exists(path))
                File.Delete(path);
            Directory.CreateDirectory(Path.Combine(path, "inside"));
        }
        else if (fault == "a line break inside")
        {
            File.WriteAllText(path, "first-half-of-a-token\r\nsecond-half-of-a-token");
        }
        else
        {
            MakeReadOnly(path);
        }

        var (code, output) = Run();

        Assert.True(code == 0, output);
        var expected = line.Replace("{path}", path, StringComparison.Ordinal);
        Assert.Single(output.Split('\n'), text => text.Contains(expected, StringComparison.Ordinal));
        if (fault == "folder")
            Assert.True(Directory.Exists(Path.Combine(
                Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*")), "inside")));
    }

    private (int Code, string Output) Run() => DesktopProcess.RunUntilStarted(_data);

    /// <summary>Root writes through any mode, so for root the path is mounted read-only over itself; for others its mode says so.</summary>
    private void MakeReadOnly(string path)
    {
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            return;
        }
        RootCommand.Run("mount", "--bind", path, path);
        _mounts.Add(path);
        RootCommand.Run("mount", "-o", "remount,bind,ro", path);
    }
}
