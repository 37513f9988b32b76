using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Glimra.Desktop.Tests.Harness;

/// <summary>The desktop executable run as a child process, as a user would start it.</summary>
internal sealed partial class DesktopProcess : IDisposable
{
    /// <summary>
    /// Applies to each wait separately, so WaitForOutput followed by WaitForExit can take up to two
    /// minutes.
    /// </summary>
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();
    /// <summary>
    /// Guards both buffers: the readers append on other threads while the test reads, and
    /// StringBuilder is not thread-safe.
    /// </summary>
    private readonly Lock _gate = new();

    private DesktopProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Glimra.Desktop.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // The child inherits the test's environment, and these entries change it: a null value
        // removes the variable, as the tests do with DISPLAY to take the display away.
        foreach (var (name, value) in environment)
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }

        _process = new Process { StartInfo = start };
        // The handlers are attached before reading begins, so no early line is lost. Reading both
        // streams all the time also keeps the child from blocking on a full pipe.
        _process.OutputDataReceived += (_, e) => Append(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_errors, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_gate)
                return _output.ToString();
        }
    }

    public string Errors
    {
        get
        {
            lock (_gate)
                return _errors.ToString();
        }
    }

    public static DesktopProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null) =>
        new(args, environment ?? new Dictionary<string, string?>());

    /// <summary>Runs to the end and returns the exit code.</summary>
    public static (int ExitCode, string Output, string Errors) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Start(args, environment);
        var code = process.WaitForExit();
        return (code, process.Output, process.Errors);
    }

    /// <summary>
    /// Runs the headless app on <paramref name="dataDir"/> until its start-up has ended, then stops it as a system
    /// shutdown does (once it has printed each of <paramref name="awaited"/> too); its exit code (-1 when it never got
    /// there) and everything it printed.
    /// </summary>
    public static (int ExitCode, string Output) RunUntilStarted(string dataDir, params string[] awaited)
    {
        using var app = Start(["--headless", "--data-dir", dataDir], new Dictionary<string, string?> { ["DISPLAY"] = null });
        var started = awaited.Prepend("App bootstrapped").All(app.WaitForOutput);
        if (started)
            app.Terminate();
        var code = app.WaitForExit();
        return (started ? code : -1, app.Output + app.Errors);
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(ExitLimit))
        {
            // Killed before throwing, with the output so far in the message, since a hanging app
            // leaves no other trace in the test result.
            _process.Kill();
            throw new TimeoutException($"The app did not exit within {ExitLimit}. Output so far:\n{Output}\n{Errors}");
        }

        _process.WaitForExit(); // lets the output readers finish
        return _process.ExitCode;
    }

    /// <summary>Waits until the app has printed the text (on either stream) or has exited.</summary>
    public bool WaitForOutput(string text)
    {
        // False after the deadline leaves the process running; the caller still has to end or
        // dispose it.
        var deadline = DateTime.UtcNow + ExitLimit;
        while (DateTime.UtcNow < deadline)
        {
            if (Output.Contains(text, StringComparison.Ordinal) || Errors.Contains(text, StringComparison.Ordinal))
                return true;
            // Serves as the pause between two looks at the output and as the check for an early
            // exit, so a crashed app does not hold the test up for the full minute.
            if (_process.WaitForExit(50))
                return Output.Contains(text, StringComparison.Ordinal);
        }

        return false;
    }

    /// <summary>Asks the app to stop the way a system shutdown does.</summary>
    public void Terminate()
    {
        // Signal 15 is SIGTERM, which the app can handle and answer with an orderly exit, unlike
        // the kill in Dispose.
        if (Kill(_process.Id, 15) != 0)
            throw new InvalidOperationException($"SIGTERM could not be sent: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Ends the app at once, as a crash or the OOM killer does: nothing of its own runs.</summary>
    public void KillHard()
    {
        if (Kill(_process.Id, 9) != 0)
            throw new InvalidOperationException($"SIGKILL could not be sent: {Marshal.GetLastPInvokeError()}");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill();
        _process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    private void Append(StringBuilder target, string? line)
    {
        // A null line is how the reader reports the end of the stream; an empty line arrives as an
        // empty string and is kept.
        if (line is null)
            return;
        lock (_gate)
            target.AppendLine(line);
    }
}
