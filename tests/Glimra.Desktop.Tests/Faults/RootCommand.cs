using System.Diagnostics;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>Runs a command the fault tests need root for (mount, umount) and fails the test with its errors when it fails.</summary>
internal static class RootCommand
{
    public static void Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{command} {string.Join(' ', args)}: {errors}");
    }
}
