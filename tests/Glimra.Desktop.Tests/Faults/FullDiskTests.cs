using System.Diagnostics;
using Glimra.Desktop.Tests.Harness;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>
/// The real headless app, with its services embedded, starting with its data folder on a small
/// file system that is full: it starts, reads what it had, says so once per store, and loses
/// nothing: once there is room again, the next start finds everything as the last good run left it.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _mount = Directory.CreateTempSubdirectory("glimra-full-disk-").FullName;

    public FullDiskTests() => RootCommand.Run("mount", "-t", "tmpfs", "-o", "size=64m", "tmpfs", _mount);

    private string Data => Path.Combine(_mount, "data");

    public void Dispose()
    {
        RootCommand.Run("umount", _mount);
        Directory.Delete(_mount);
    }

    [Fact]
    public void AFullDiskStartsTheAppOnWhatItHadAndLosesNothing()
    {
        var first = Run();
        Assert.Contains("session_number = 1", first, StringComparison.Ordinal);
        var filler = Path.Combine(_mount, "filler");
        Fill(filler);

        var full = Run("writes are answered 507");

        Assert.Contains("App bootstrapped", full, StringComparison.Ordinal);
        // Read from the full disk: the second session, which cannot be stored.
        Assert.Contains("session_number = 2", full, StringComparison.Ordinal);
        Assert.Single(Lines(full), line => line.Contains($"Preferences: {Path.Combine(Data, "prefs.db")} cannot be written", StringComparison.Ordinal));
        Assert.Single(Lines(full), line => line.Contains($"{Path.Combine(Data, "studio", "studio.db")} cannot be written", StringComparison.Ordinal));
        Assert.DoesNotContain("as a new user", full, StringComparison.Ordinal);
        // The app's own writes to its services (events, its record) are refused as a full disk, said once.
        Assert.Single(Lines(full), line => line.Contains("writes are answered 507", StringComparison.Ordinal));

        File.Delete(filler);
        var after = Run();

        Assert.Contains("session_number = 2", after, StringComparison.Ordinal);
        Assert.DoesNotContain("cannot be written", after, StringComparison.Ordinal);
        Assert.DoesNotContain("as a new user", after, StringComparison.Ordinal);
        Assert.DoesNotContain("is damaged", after, StringComparison.Ordinal);
        Assert.Contains("session_number = 1", File.ReadAllText(Path.Combine(Data, "glimra.log")), StringComparison.Ordinal);
    }

    private static string[] Lines(string output) => output.Split('\n');

    /// <summary>Runs the app until its start-up has ended and it printed <paramref name="awaited"/>; its output, once it has exited 0.</summary>
    private string Run(params string[] awaited)
    {
        var (code, output) = DesktopProcess.RunUntilStarted(Data, awaited);
        Assert.True(code == 0, output);
        return output;
    }

    private static void Fill(string path)
    {
        var chunk = new byte[1 << 20];
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
                file.Write(chunk);
        }
        catch (IOException)
        {
            // Full.
        }
    }
}
