/*
 * Runs the built app as a child process and judges it by its exit code, its console output and the
 * files it leaves. Most cases use DesktopProcess.Run and look at a finished process; the SIGTERM
 * case uses Start, since it must act while the app is alive. The data folder is passed on the
 * command line and deleted after the test.
 */
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Media;

namespace Glimra.Desktop.Tests;

/// <summary>The executable as a user starts it: exit codes, logs, screenshots, quitting.</summary>
public sealed class DesktopProcessTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("glimra-run-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void WithoutADisplayItSaysSoAndExitsWithCode2()
    {
        var (code, _, errors) = DesktopProcess.Run(
            ["--showcase", "--data-dir", _data],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, code);
        Assert.Contains("No display: DISPLAY is not set", errors, StringComparison.Ordinal);
        // The .NET runtime prints this text when it crashes, so its absence shows that the exit
        // was a handled one.
        Assert.DoesNotContain("Unhandled exception", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void ADisplayThatCannotBeReachedIsNoDisplayEither()
    {
        // DISPLAY is set here but expected to have no server behind it: the exit code is the same
        // 2, only the message differs.
        var (code, _, errors) = DesktopProcess.Run(["--data-dir", _data], new Dictionary<string, string?> { ["DISPLAY"] = ":9987" });

        Assert.Equal(2, code);
        Assert.Contains("cannot be reached", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessItRunsTheLoopQuitsCleanlyAfterTheTimeAndLogsToTheConsoleAndTheDataFolder()
    {
        var (code, output, _) = DesktopProcess.Run(
            ["--headless", "--showcase", "--exit-after", "0.3", "--data-dir", _data],
            new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(0, code);
        Assert.Contains("Quit after", output, StringComparison.Ordinal);
        // Run has returned the exit code by now, so the log is read after the process ended.
        var log = File.ReadAllText(Path.Combine(_data, "glimra.log"));
        Assert.Contains("Quit after", log, StringComparison.Ordinal);
        Assert.Contains("No audio device", log, StringComparison.Ordinal);
    }

    [Fact]
    public void SIGTERMEndsAHeadlessRunThroughTheOrdinaryQuit()
    {
        using var app = DesktopProcess.Start(["--headless", "--showcase", "--data-dir", _data]);
        // The signal must wait for this line; sent earlier, it could hit the app before its loop
        // runs.
        Assert.True(app.WaitForOutput("Running headless."), app.Output + app.Errors);

        app.Terminate();

        // A process that SIGTERM kills outright reports 143 (128 + 15), so 0 proves that the app
        // handled the signal.
        Assert.Equal(0, app.WaitForExit());
        Assert.Contains("Quit after", app.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void MeasuringFramesPrintsCpuTimeAndAllocationsThenQuits()
    {
        var (code, output, _) = DesktopProcess.Run(["--headless", "--showcase", "--measure-frames", "20", "--data-dir", _data]);

        Assert.Equal(0, code);
        // The pattern needs a decimal point: "0.42 ms" matches, "0,42 ms" does not, whatever the
        // machine's culture.
        Assert.Matches(@"Measured 20 frames: CPU per frame median \d+\.\d+ ms", output);
        Assert.Contains("bytes in total", output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void InAWindowOfTheAskedSizeItSavesTheLastFrameAndQuitsAfterTheTime()
    {
        TestDisplay.RequireOrSkip();
        // The test does not create "shots", so the app has to make the missing folder when it
        // saves.
        var screenshot = Path.Combine(_data, "shots", "last.png");

        var (code, output, errors) = DesktopProcess.Run(
            ["--showcase", "--window", "360x640", "--exit-after", "0.8", "--screenshot", screenshot, "--data-dir", _data],
            new Dictionary<string, string?> { ["DISPLAY"] = TestDisplay.Display, ["ALSA_CONFIG_PATH"] = null });

        Assert.True(code == 0, output + errors);
        var picture = ImageCodec.Decode(File.ReadAllBytes(screenshot));
        Assert.True(picture.Succeeded, picture.Error);
        Assert.Equal(360, picture.Texture.Width);
        Assert.Equal(640, picture.Texture.Height);
        Assert.Contains("Text font:", output, StringComparison.Ordinal);
        // With /dev/snd present a device may or may not open, so the line is only required without
        // it.
        if (!Directory.Exists("/dev/snd"))
            Assert.Contains("No audio device: sounds play silently.", output, StringComparison.Ordinal);
        // Copied out because Dispose deletes the data folder along with the screenshot.
        File.Copy(screenshot, Screenshots.PathFor("showcase-360x640"), overwrite: true);
    }
}
