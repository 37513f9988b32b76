using System.Diagnostics;
using System.Runtime.Versioning;

namespace Glimra.Testing;

/// <summary>
/// Writes a shell script that a test runs in place of a system program. The file is written by a
/// child shell, never through a handle of this process: a process started meanwhile by another
/// test inherits every open handle until its exec, and one to the script would make running it
/// fail with "Text file busy".
/// </summary>
[SupportedOSPlatform("linux")]
public static class StandInProgram
{
    private static readonly TimeSpan WriteLimit = TimeSpan.FromSeconds(30);

    /// <summary>Writes <paramref name="script"/> (its first line "#!/bin/sh") to <paramref name="path"/>, executable by its owner.</summary>
    public static void Write(string path, string script)
    {
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardInput = true, UseShellExecute = false };
        foreach (var argument in new[] { "-c", "cat > \"$1\" && chmod 700 \"$1\"", "sh", path })
            start.ArgumentList.Add(argument);
        using var writer = Process.Start(start) ?? throw new InvalidOperationException("/bin/sh did not start.");
        writer.StandardInput.Write(script);
        writer.StandardInput.Close();
        if (!writer.WaitForExit(WriteLimit))
        {
            writer.Kill();
            throw new TimeoutException($"Writing {path} took longer than {WriteLimit}.");
        }

        if (writer.ExitCode != 0)
            throw new IOException($"Writing {path} failed with exit code {writer.ExitCode}.");
    }
}
