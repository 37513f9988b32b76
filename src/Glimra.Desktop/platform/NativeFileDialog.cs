using System.ComponentModel;
using System.Diagnostics;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;

namespace Glimra.Desktop.Platform;

/// <summary>
/// The desktop's own file chooser, run as a program: zenity, or kdialog when that is the program
/// given. Every value goes to it as an argument of its own, never through a shell.
/// </summary>
/// <param name="loop">Tracks the running dialog, so a loop on a virtual clock waits for it in real time.</param>
public sealed class NativeFileDialog(MainLoop loop, string programPath)
{
    private static readonly string[] _patterns = ["*.png", "*.jpg", "*.jpeg", "*.PNG", "*.JPG", "*.JPEG"];

    private readonly MainLoop _loop = loop ?? throw new ArgumentNullException(nameof(loop));
    private readonly string _programPath = programPath ?? throw new ArgumentNullException(nameof(programPath));
    private Process? _running;

    private bool IsKdialog => Path.GetFileNameWithoutExtension(_programPath).Equals("kdialog", StringComparison.OrdinalIgnoreCase);

    /// <summary>The chosen files, in the dialog's order; null when the user cancelled.</summary>
    /// <exception cref="InvalidOperationException">The dialog could not be run or failed.</exception>
    public async Task<IReadOnlyList<string>?> Pick(bool multiple, string title, string startFolder)
    {
        var start = new ProcessStartInfo(_programPath)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in IsKdialog ? KdialogArguments(multiple, title, startFolder) : ZenityArguments(multiple, title, startFolder))
            start.ArgumentList.Add(argument);

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException($"{_programPath} did not start.");
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException($"{_programPath} could not be started: {e.Message}", e);
        }

        using (process)
        {
            _running = process;
            try
            {
                var output = process.StandardOutput.ReadToEndAsync();
                var errors = process.StandardError.ReadToEndAsync();
                await _loop.TrackExternal(process.WaitForExitAsync());
                var chosen = await output;
                switch (process.ExitCode)
                {
                    case 0:
                        return chosen.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    case 1:
                        return null;
                    default:
                        throw new InvalidOperationException($"{Path.GetFileName(_programPath)} ended with exit code {process.ExitCode}: {(await errors).Trim()}");
                }
            }
            finally
            {
                _running = null;
            }
        }
    }

    /// <summary>Closes the dialog this chooser opened, if it is still up.</summary>
    public void Close()
    {
        try
        {
            if (_running is { HasExited: false } process)
                process.Kill();
        }
        catch (InvalidOperationException e)
        {
            // It ended by itself in the meantime.
            Log.Info($"The file dialog was already closed: {e.Message}");
        }
    }

    private static IEnumerable<string> ZenityArguments(bool multiple, string title, string startFolder)
    {
        yield return "--file-selection";
        yield return "--title=" + title;
        yield return "--filename=" + Path.TrimEndingDirectorySeparator(startFolder) + Path.DirectorySeparatorChar;
        yield return "--file-filter=Images | " + string.Join(' ', _patterns);
        if (multiple)
        {
            yield return "--multiple";
            yield return "--separator=\n";
        }
    }

    private static IEnumerable<string> KdialogArguments(bool multiple, string title, string startFolder)
    {
        yield return "--title";
        yield return title;
        yield return "--getopenfilename";
        yield return startFolder;
        yield return "Images (" + string.Join(' ', _patterns) + ")";
        if (multiple)
        {
            yield return "--multiple";
            yield return "--separate-output";
        }
    }
}
