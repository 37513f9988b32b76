using System.Diagnostics;

namespace Glimra.Desktop.Tests.Harness;

/// <summary>
/// The X display window tests draw on: the session's own when DISPLAY is set, otherwise a private
/// Xvfb started once for the test run (Xvfb picks a free display number and reports it when it is ready).
/// </summary>
internal static class TestDisplay
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);
    private static readonly Lazy<(string? Display, string? Problem)> _display = new(Start);
    private static Process? _server;

    /// <summary>The DISPLAY value to use; null when there is no display and no Xvfb.</summary>
    public static string? Display => _display.Value.Display;

    /// <summary>Why there is no display.</summary>
    public static string Problem => _display.Value.Problem ?? "";

    /// <summary>
    /// Skips the calling test (with the reason) when no display can be had, or fails it when
    /// GLIMRA_WINDOW_TESTS is "required" (CI sets it, so a run without a display cannot pass by skipping).
    /// </summary>
    public static void RequireOrSkip()
    {
        if (Display is not null)
            return;
        if (string.Equals(Environment.GetEnvironmentVariable("GLIMRA_WINDOW_TESTS"), "required", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("Window tests are required here (GLIMRA_WINDOW_TESTS=required) but no display can be had: " + Problem);
        Skip.If(true, Problem);
    }

    private static (string?, string?) Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
            return (existing, null);
        if (!OperatingSystem.IsLinux())
            return (null, "Window tests need X11 (DISPLAY) or Xvfb, which this system lacks.");
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -noreset: by default the server resets when its last client leaves, and refuses the next window meanwhile.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(argument);
        try
        {
            _server = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (null, "Window tests skipped: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).");
        }

        if (_server is null)
            return (null, "Window tests skipped: Xvfb did not start.");
        _server.ErrorDataReceived += (_, _) => { }; // drain, or a chatty server blocks on a full pipe
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync().WaitAsync(StartLimit).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line))
            throw new InvalidOperationException("Xvfb started but reported no display number.");
        var display = ":" + line.Trim();
        NativeEnvironment.Set("DISPLAY", display);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        return (display, null);
    }

    private static void Stop()
    {
        if (_server is not { HasExited: false })
            return;
        _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
