/*
 * Parses argument lists with the real command line and hands the options to a delegate that stands
 * where the host would start. The delegate records what it was given or that it ran at all, and
 * its return value becomes the exit code. Error output is captured only where a test examines the
 * message.
 */
using System.CommandLine;
using Glimra.Desktop.Hosting;

namespace Glimra.Desktop.Tests;

/// <summary>
/// No window or host is created here, so the tests need neither a display nor the folders and files
/// they name.
/// </summary>
public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionReachesTheHost()
    {
        // Stays null unless the delegate runs, so the null check below also proves that parsing
        // succeeded.
        DesktopOptions? seen = null;
        var exit = Run(
            o =>
            {
                seen = o;
                return 7;
            },
            "--data-dir", "/tmp/glimra-data", "--pictures-dir", "/tmp/glimra-pictures", "--window", "600x1000", "--exit-after", "2.5", "--screenshot", "shot.png",
            "--headless", "--showcase", "--settings", "my.settings.json", "--notification-id", "42", "--measure-frames", "300");

        // 7 is neither success nor a likely parse error code, so it shows that the delegate's own
        // result is passed through.
        Assert.Equal(7, exit);
        Assert.NotNull(seen);
        Assert.Equal("/tmp/glimra-data", seen.DataDir);
        Assert.Equal("/tmp/glimra-pictures", seen.PicturesDir);
        Assert.Equal(new WindowSize(600, 1000), seen.Window);
        Assert.Equal(TimeSpan.FromSeconds(2.5), seen.ExitAfter);
        Assert.Equal("shot.png", seen.Screenshot);
        Assert.True(seen.Headless);
        Assert.True(seen.Showcase);
        Assert.Equal("my.settings.json", seen.SettingsFile);
        Assert.Equal(42, seen.NotificationId);
        Assert.Equal(300, seen.MeasureFrames);
    }

    [Fact]
    public void WithoutOptionsTheWindowIs450By900AndNothingEndsTheRun()
    {
        DesktopOptions? seen = null;
        Run(o =>
        {
            seen = o;
            return 0;
        });

        Assert.NotNull(seen);
        Assert.Equal(new WindowSize(450, 900), seen.Window);
        Assert.Null(seen.ExitAfter);
        Assert.Null(seen.DataDir);
        Assert.Null(seen.PicturesDir);
        Assert.False(seen.Headless);
        Assert.Null(seen.NotificationId);
    }

    /// <summary>
    /// The rows cover a missing height, a zero width, text that is no size, a negative and a wordy
    /// duration, a frame count of zero, an id that is no number and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--window", "450")]
    [InlineData("--window", "0x900")]
    [InlineData("--window", "wide x tall")]
    [InlineData("--exit-after", "-1")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--measure-frames", "0")]
    [InlineData("--notification-id", "seven")]
    [InlineData("--no-such-option")]
    public void BadInputIsRefusedWithAMessageAndTheHostNeverStarts(params string[] args)
    {
        var started = false;
        using var errors = new StringWriter();
        // Does not use Run, because Run discards the error text that this test needs.
        var exit = DesktopCommandLine.Build(_ =>
        {
            started = true;
            return 0;
        }).Parse(args).Invoke(new InvocationConfiguration { Error = errors, Output = TextWriter.Null });

        // A refusal has three signs: the delegate did not run, the exit code is not zero and
        // something was written to the error output.
        Assert.False(started);
        Assert.NotEqual(0, exit);
        Assert.NotEmpty(errors.ToString());
    }

    [Fact]
    public void AMalformedWindowSizeIsNamedInTheMessage()
    {
        using var errors = new StringWriter();
        DesktopCommandLine.Build(_ => 0).Parse(["--window", "450by900"]).Invoke(new InvocationConfiguration { Error = errors, Output = TextWriter.Null });

        // The message must quote the value as typed, so the user can see which argument was wrong.
        Assert.Contains("\"450by900\"", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Output and errors are thrown away; a parse failure shows only in the exit code and in the
    /// delegate not being called.
    /// </summary>
    private static int Run(Func<DesktopOptions, int> host, params string[] args) =>
        DesktopCommandLine.Build(host).Parse(args).Invoke(new InvocationConfiguration { Output = TextWriter.Null, Error = TextWriter.Null });
}
