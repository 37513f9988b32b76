namespace Glimra.Desktop.Tests.Harness;

/// <summary>
/// The X display window tests draw on: the session's own when DISPLAY is set, otherwise a private
/// Xvfb started once for the test run. Either way the run holds a connection to it from first use
/// to the end, so a server that resets when its last client leaves (one started without
/// "-noreset") never resets under the tests.
/// </summary>
internal static class TestDisplay
{
    private static readonly Lazy<(string? Display, string? Problem)> _display = new(Start);
    private static PrivateXvfb? _server;
    private static XDisplayConnection? _held;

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
            return Hold(existing);
        if (!OperatingSystem.IsLinux())
            return (null, "Window tests need X11 (DISPLAY) or Xvfb, which this system lacks.");
        _server = PrivateXvfb.TryStart();
        if (_server is null)
            return (null, "Window tests skipped: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).");
        NativeEnvironment.Set("DISPLAY", _server.Display);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        return Hold(_server.Display);
    }

    private static (string?, string?) Hold(string display)
    {
        _held = XDisplayConnection.TryOpen(display);
        return _held is null
            ? (null, $"The X display {display} (DISPLAY) cannot be opened; unset DISPLAY to let the window tests start an Xvfb of their own.")
            : (display, null);
    }

    private static void Stop()
    {
        _held?.Dispose();
        _server?.Dispose();
    }
}
