using Glimra.Desktop.Tests.Harness;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>
/// The real headless app, with its studio services embedded, starting on a data folder one of
/// whose files is damaged: it starts, says in "glimra.log" what it found and did, and keeps going.
/// </summary>
public sealed class DamagedDataTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("glimra-damaged-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    public static TheoryData<string, string, string> Damages => new()
    {
        // damaged file, what it holds, the start of the line in glimra.log
        { "studio/studio.db", "noise", "ERROR Studio services (StudioDatabase): {file} is damaged" },
        { "studio/studio.db-wal", "noise", "WARN  Studio services (StudioDatabase): {file} is not a write-ahead log" },
        { "prefs.db", "nothing", "WARN  Preferences: {file} is empty (0 bytes)" },
        { "prefs.db-wal", "noise", "WARN  Preferences: {file} is not a write-ahead log" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void TheAppStartsOnADamagedFileAndLogsWhatItDid(string relative, string content, string line)
    {
        var file = Path.Combine(_data, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, content == "nothing" ? [] : [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 37))]);
        var picture = Path.Combine(_data, "studio", "pictures", "kept.png");
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        File.WriteAllBytes(picture, [1, 2, 3]);

        using var app = DesktopProcess.Start(["--headless", "--data-dir", _data], new Dictionary<string, string?> { ["DISPLAY"] = null });
        var started = app.WaitForOutput("App bootstrapped");
        if (started)
            app.Terminate();
        var code = app.WaitForExit();

        Assert.True(started && code == 0, app.Output + app.Errors);
        var log = File.ReadAllText(Path.Combine(_data, "glimra.log"));
        Assert.Contains(line.Replace("{file}", file, StringComparison.Ordinal), log, StringComparison.Ordinal);
        Assert.True(File.Exists(picture));
        Assert.DoesNotContain("studio-dev-token", log, StringComparison.Ordinal);
    }
}
