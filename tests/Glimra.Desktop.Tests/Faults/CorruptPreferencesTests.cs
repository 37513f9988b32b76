/*
 * Starts the desktop app on a preferences file filled with garbage and checks that it survives the
 * damage. Each case writes 16 KB of generated bytes as prefs.db into a temporary data folder, runs
 * the app there twice through Run, and judges it by exit code, printed text, log file and what is
 * left in the folder. Both runs must share that folder, since the second one proves that the first
 * left a usable store behind.
 */
using System.Text;
using Glimra.Desktop.Tests.Harness;
using Glimra.Desktop.Tests.Platform;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>The real headless process starting on a preferences file that is not a database.</summary>
public sealed class CorruptPreferencesTests(StudioFixture studio) : IClassFixture<StudioFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("glimra-prefs-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    public static TheoryData<string> Damage => ["random bytes", "a database header over garbage", "empty pages"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void TheAppLogsTheDamageMovesTheFileAsideAndRunsOnAFreshStoreThatLasts(string damage)
    {
        var prefs = Path.Combine(_data, "prefs.db");
        var bytes = Garbage(damage);
        File.WriteAllBytes(prefs, bytes);

        var (code, output, errors) = Run();

        Assert.True(code == 0, output + errors);
        Assert.Contains($"ERROR Preferences: {prefs} is unusable", errors, StringComparison.Ordinal);
        Assert.Contains($"Preferences: {prefs} is unusable", File.ReadAllText(Path.Combine(_data, "glimra.log")), StringComparison.Ordinal);
        Assert.Contains("App bootstrapped", output, StringComparison.Ordinal);
        Assert.Contains("session_number = 1", output, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(_data, "prefs.db.corrupt-*"));
        // The file set aside must hold the same bytes that were written above, so moving it may
        // not truncate or alter it.
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        // The fresh store keeps what the run wrote: the next start counts a second session.
        var (again, outputAgain, errorsAgain) = Run();
        Assert.True(again == 0, outputAgain + errorsAgain);
        Assert.DoesNotContain("is unusable", errorsAgain, StringComparison.Ordinal);
        Assert.Contains("session_number = 2", outputAgain, StringComparison.Ordinal);
    }

    // Runs until the start-up has ended, then asks the app to quit the ordinary way.
    private (int Code, string Output, string Errors) Run()
    {
        using var app = DesktopProcess.Start(
            ["--headless", "--data-dir", _data],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["GLIMRA__ServicesAddress"] = studio.Services.Origin });
        // If the text never came, no signal is sent: WaitForExit then returns the code of an app
        // that has already ended, or times out on one that hangs.
        if (app.WaitForOutput("App bootstrapped"))
            app.Terminate();
        var code = app.WaitForExit();
        return (code, app.Output, app.Errors);
    }

    private static byte[] Garbage(string damage)
    {
        // Seeding with the length of the case name (12 for "random bytes") gives a case the same
        // bytes on each run, so a failure can be repeated.
        var random = new Random(damage.Length);
        var bytes = new byte[16 * 1024];
        random.NextBytes(bytes);
        switch (damage)
        {
            // The 16 header bytes replace the start of the noise, so the file passes a check of
            // its signature and the damage shows only further in.
            case "a database header over garbage":
                Encoding.ASCII.GetBytes("SQLite format 3\0").CopyTo(bytes, 0);
                break;
            case "empty pages":
                Array.Clear(bytes);
                Encoding.ASCII.GetBytes("SQLite format 3\0").CopyTo(bytes, 0);
                break;
        }

        return bytes;
    }
}
