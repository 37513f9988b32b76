/*
 * Starts the headless app on a data folder that is either absent or already filled with open
 * modes, then checks the Unix modes inside it. Modes takes one snapshot while the app runs and
 * another after it has exited. The expected names are looked for before the modes are compared, so
 * a nearly empty folder cannot pass.
 */
using Glimra.Desktop.Tests.Harness;

namespace Glimra.Desktop.Tests;

/// <summary>The real headless app keeps its data folder to its user: folders 0700, files 0600, an older build's open ones closed at the start.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderPermissionsTests : IDisposable
{
    private const UnixFileMode kFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode kFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private readonly string _parent = Directory.CreateTempSubdirectory("glimra-modes-").FullName;

    public void Dispose() => Directory.Delete(_parent, recursive: true);

    [Theory]
    [InlineData("a first start")]
    [InlineData("a folder an older build left open")]
    public void EveryFolderOfTheDataFolderIs0700AndEveryFile0600WhileTheAppRunsAndAfter(string start)
    {
        // A child of the temporary folder, not that folder itself: CreateTempSubdirectory already
        // gives 0700 on Unix, while "data" does not exist on a first start and has to be made by
        // the app.
        var data = Path.Combine(_parent, "data");
        if (start != "a first start")
        {
            var open = (UnixFileMode)0x1ED; // 0755
            Directory.CreateDirectory(Path.Combine(data, "studio", "pictures"), open);
            // A mode given at creation is still cut by the umask; setting it afterwards makes the
            // folder exactly 0755.
            File.SetUnixFileMode(data, open);
            File.WriteAllText(Path.Combine(data, "glimra.log"), "an older run\n");
            File.WriteAllText(Path.Combine(data, "device-id"), Guid.NewGuid().ToString());
            File.WriteAllBytes(Path.Combine(data, "studio", "pictures", "kept.png"), [1, 2, 3]);
            foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories))
                File.SetUnixFileMode(file, (UnixFileMode)0x1A4); // 0644
        }

        using var app = DesktopProcess.Start(["--headless", "--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = null });
        var started = app.WaitForOutput("App bootstrapped") && app.WaitForOutput("Signed in to the cloud");
        // Taken before the signal, because SQLite removes its -wal and -shm files when the last
        // connection closes cleanly.
        var whileRunning = Modes(data);
        if (started)
            app.Terminate();
        var code = app.WaitForExit();
        Assert.True(started && code == 0, app.Output + app.Errors);
        var afterwards = Modes(data);

        foreach (var name in new[] { "studio.db-wal", "studio.db-shm", "prefs.db-wal", "prefs.db-shm" })
            Assert.Contains(whileRunning.Keys, path => path.EndsWith(name, StringComparison.Ordinal));
        foreach (var name in new[] { "prefs.db", "glimra.log", "device-id", "auth-refresh-token", "studio/studio.db", "studio/access-token",
                     "studio/auth-signing-key", "studio/port", "studio/files" })
            Assert.Contains(Path.Combine(data, name), afterwards.Keys);
        // A path in both snapshots is checked twice, once per mode. Its kind is looked up after
        // the exit, so a path gone by then is held to 0600.
        foreach (var (path, mode) in whileRunning.Concat(afterwards))
            Assert.True(mode == (Directory.Exists(path) ? kFolder : kFile), $"{path} is {mode}");
        if (start != "a first start")
            Assert.Contains("files and folders of", File.ReadAllText(Path.Combine(data, "glimra.log")), StringComparison.Ordinal);
    }

    /// <summary>The mode of the folder and of everything in it; what goes away while it is read is left out.</summary>
    private static Dictionary<string, UnixFileMode> Modes(string folder)
    {
        var modes = new Dictionary<string, UnixFileMode> { [folder] = File.GetUnixFileMode(folder) };
        // The enumeration leaves out the folder itself, hence the first entry above. By default it
        // would also skip hidden entries, which on Unix are the dot files.
        foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            try
            {
                modes[path] = File.GetUnixFileMode(path);
            }
            catch (FileNotFoundException)
            {
            }
            catch (DirectoryNotFoundException)
            {
            }
        }

        return modes;
    }
}
