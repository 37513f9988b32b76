using System.ComponentModel;
using System.Diagnostics;

namespace Glimra.Desktop.Tests.Harness;

/// <summary>An Xvfb of this test run's own; it picks a free display number and reports it once it is ready.</summary>
internal sealed class PrivateXvfb : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);
    private readonly Process _server;

    private PrivateXvfb(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The DISPLAY value, such as ":1".</summary>
    public string Display { get; }

    /// <summary>Starts one; null when Xvfb is not installed.</summary>
    /// <param name="noReset">Passes "-noreset": without it the server resets whenever its last client leaves.</param>
    public static PrivateXvfb? TryStart(bool noReset = true)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(argument);
        if (noReset)
            start.ArgumentList.Add("-noreset");
        Process? server;
        try
        {
            server = Process.Start(start);
        }
        catch (Win32Exception)
        {
            return null;
        }

        if (server is null)
            return null;
        server.ErrorDataReceived += (_, _) => { }; // drain, or a chatty server blocks on a full pipe
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync().WaitAsync(StartLimit).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb started but reported no display number.");
        }

        return new PrivateXvfb(server, ":" + line.Trim());
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server.Dispose();
    }
}
