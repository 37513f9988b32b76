using System.Diagnostics;
using System.Globalization;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>The <see cref="CollectorBurstProgram"/> as a child process, with what it printed.</summary>
internal sealed class BurstChild : IDisposable
{
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(60);
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly Lock _gate = new();

    private BurstChild(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(CollectorBurstProgram).Assembly.Location);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
                return [.. _lines];
        }
    }

    public static BurstChild Start(string dataDirectory, Uri collector, string token, string run, TimeSpan burst) =>
        new([dataDirectory, collector.ToString().TrimEnd('/'), token, run, burst.TotalSeconds.ToString(CultureInfo.InvariantCulture)]);

    /// <summary>Waits until a line starts with the text; false when the child ended or the wait ran out.</summary>
    public bool WaitForLine(string start) =>
        SpinWait.SpinUntil(() => Lines.Any(l => l.StartsWith(start, StringComparison.Ordinal)) || _process.HasExited, WaitLimit)
        && Lines.Any(l => l.StartsWith(start, StringComparison.Ordinal));

    /// <summary>SIGKILL: no handler runs, nothing is flushed. Returns when the child is gone and its output read.</summary>
    public void KillHard()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>The events it printed as tracked: sequence number and tracking time in Unix milliseconds.</summary>
    public List<(int Seq, long TrackedMs)> Tracked(string run) =>
        [.. Lines
            .Select(l => l.Split(' '))
            .Where(p => p.Length == 4 && p[0] == CollectorBurstProgram.TrackedLine && p[1] == run)
            .Select(p => (int.Parse(p[2], CultureInfo.InvariantCulture), long.Parse(p[3], CultureInfo.InvariantCulture)))];

    public void Dispose()
    {
        if (!_process.HasExited)
            KillHard();
        _process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (_gate)
            _lines.Add(line);
    }
}
