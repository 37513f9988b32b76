/*
 * Checks which addresses may be handed to the system's opener program and in what form. The opener
 * takes a program path and a delegate that starts it; the tests pass a delegate that records the
 * start information, so no process runs and a refused address shows as an empty list. Refusals and
 * failed starts return false and leave a log line with the reason.
 */
using System.ComponentModel;
using System.Diagnostics;
using Glimra.Engine.Device;
using Glimra.Engine.Logging;
using Glimra.Engine.Tests.Storage;

namespace Glimra.Engine.Tests.Device;

public sealed class UrlOpenerTests : IDisposable
{
    private const string Opener = "/usr/bin/xdg-open";
    private readonly List<ProcessStartInfo> _started = [];
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Spaces in web addresses are escaped, while the market and mail addresses pass through as
    /// written. The ";" needs no escaping because no shell reads the argument.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a b?x=1&y=2", "https://example.com/a%20b?x=1&y=2")]
    [InlineData("http://example.com/;rm -rf ~", "http://example.com/;rm%20-rf%20~")]
    [InlineData("market://details?id=com.glimra.app", "market://details?id=com.glimra.app")]
    [InlineData("mailto:someone@example.com?subject=Hi there", "mailto:someone@example.com?subject=Hi there")]
    public void AllowedAddressesGoToTheOpenerAsOneArgument(string url, string argument)
    {
        Assert.True(MakeOpener().Open(url));

        var start = Assert.Single(_started);
        Assert.Equal(Opener, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal([argument], start.ArgumentList);
        // Arguments must stay empty: a process cannot be started with both it and ArgumentList
        // filled.
        Assert.Empty(start.Arguments);
    }

    [Theory]
    [InlineData("javascript:alert(1)", "scheme \"javascript\"")]
    [InlineData("ftp://example.com/file", "scheme \"ftp\"")]
    [InlineData("data:text/html,<b>hi</b>", "scheme \"data\"")]
    [InlineData("relative/page.html", "not an absolute address")]
    [InlineData("", "not an absolute address")]
    [InlineData("https://", "not an absolute address")]
    [InlineData("file://server/share/doc.txt", "another machine")]
    [InlineData("file:///no/such/file.txt", "does not exist")]
    [InlineData("https://example.com/\n--help", "control characters")]
    public void OtherAddressesAreRefusedWithoutStartingAnything(string url, string reason)
    {
        using var log = Log.Capture();

        Assert.False(MakeOpener().Open(url));

        Assert.Empty(_started);
        Assert.True(log.Contains(LogLevel.Warning, "Refused to open"));
        Assert.True(log.Contains(LogLevel.Warning, reason));
    }

    [Fact]
    public void LocalFoldersAndDocumentsOpenButProgramsDoNot()
    {
        using var log = Log.Capture();
        var document = _dir.File("picture.png");
        File.WriteAllBytes(document, [1, 2, 3]);
        // Has no execute permission, yet is refused: a desktop entry names a command to run.
        var entry = _dir.File("launcher.desktop");
        File.WriteAllText(entry, "[Desktop Entry]\nExec=sh\n");
        var program = _dir.File("tool.sh");
        File.WriteAllText(program, "#!/bin/sh\n");
        // Outside Windows the execute permission makes this file a program. The call is not
        // supported on Windows, hence the guard.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var opener = MakeOpener();

        Assert.True(opener.Open(new Uri(_dir.Path).AbsoluteUri));
        Assert.True(opener.Open(new Uri(document).AbsoluteUri));
        Assert.False(opener.Open(new Uri(entry).AbsoluteUri));
        Assert.Equal(OperatingSystem.IsWindows(), opener.Open(new Uri(program).AbsoluteUri));
        // The folder and the picture make two starts; on Windows, where the script has no execute
        // permission to give it away, it is the third.
        Assert.Equal(OperatingSystem.IsWindows() ? 3 : 2, _started.Count);
        Assert.True(log.Contains(LogLevel.Warning, "the file is a program"));
    }

    [Fact]
    public void NoOpenerOnTheSystemIsReportedAsFalse()
    {
        using var log = Log.Capture();

        // The delegate throws if called, so the test also shows that nothing is started without an
        // opener path.
        Assert.False(new UrlOpener(null, s => throw new InvalidOperationException("not reached")).Open("https://example.com"));

        Assert.True(log.Contains(LogLevel.Warning, "no program to open them"));
    }

    [Fact]
    public void AnOpenerThatFailsToStartIsReportedAsFalse()
    {
        using var log = Log.Capture();

        // An exception from the start is caught and logged as an error; a plain false, below, is
        // logged as a warning.
        Assert.False(new UrlOpener(Opener, s => throw new Win32Exception(2, "No such file")).Open("https://example.com"));
        Assert.False(new UrlOpener(Opener, s => false).Open("https://example.com"));

        Assert.True(log.Contains(LogLevel.Error, "Could not start the opener"));
        Assert.True(log.Contains(LogLevel.Warning, "did not start"));
    }

    /// <summary>
    /// Reports each start as successful, so a false from Open in these tests means the address was
    /// refused.
    /// </summary>
    private UrlOpener MakeOpener() => new(Opener, start =>
    {
        _started.Add(start);
        return true;
    });
}
