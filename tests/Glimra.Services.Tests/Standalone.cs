using System.Diagnostics;

namespace Glimra.Services.Tests;

/// <summary>Runs the services as their own process, the way <c>dotnet run --project src/Glimra.Services</c> does.</summary>
internal static class Standalone
{
    public static Process Start(params string[] args) => Launch("dotnet", [typeof(StudioServices).Assembly.Location, .. args]);

    /// <summary>
    /// Starts the services with at most <paramref name="descriptors"/> open files (soft and hard
    /// limit, so the runtime cannot raise it), through the shell's <c>ulimit</c>.
    /// </summary>
    public static Process StartWithDescriptorLimit(int descriptors, params string[] args) =>
        Launch("/bin/sh", ["-c", $"ulimit -n {descriptors} && exec dotnet \"$@\"", "sh", typeof(StudioServices).Assembly.Location, .. args]);

    private static Process Launch(string program, string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }

    /// <summary>Reads the process's output until it names its address.</summary>
    public static async Task<Uri> WaitForAddress(Process process)
    {
        const string marker = "listening on ";
        // One limit of 30 seconds for the whole wait, not for each line; when it runs out, the
        // read throws an OperationCanceledException.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            // The marker may stand anywhere in the line: found at 4, its 13 characters put the
            // address at 17.
            var at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
                return new Uri(line[(at + marker.Length)..].Trim());
        }
        throw new InvalidOperationException($"The services exited without an address: {await process.StandardError.ReadToEndAsync()}");
    }
}
