/*
 * Decides whether a path is a program: by extension on Windows, elsewhere by the execute bits or a
 * .desktop name. FindOnPath applies that test to each candidate when UrlOpener looks for xdg-open,
 * and UrlOpener applies it again to refuse local files that would run instead of open.
 */
namespace Glimra.Engine.Device;

/// <summary>Finding programs on the PATH and telling programs from documents.</summary>
public static class ExecutableFiles
{
    private const UnixFileMode AnyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    // What Windows runs rather than opens, beyond PATHEXT.
    private static readonly string[] _windowsLaunchers = [".lnk", ".url", ".scr", ".msi", ".ps1", ".hta", ".cpl", ".pif", ".reg"];

    /// <summary>
    /// Directories are tried in PATH order and the first match wins; null when PATH is unset or no
    /// entry holds the program.
    /// </summary>
    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var directory in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(directory, program);
            // Existence is checked first because reading the Unix mode of a missing file throws.
            if (File.Exists(candidate) && IsExecutable(candidate))
                return candidate;
        }

        return null;
    }

    public static bool IsExecutable(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            // The extension keeps its dot, as PATHEXT entries do: "setup.Exe" gives ".Exe", which
            // matches ".EXE" once case is ignored.
            var extension = Path.GetExtension(path);
            var pathExt = Environment.GetEnvironmentVariable("PATHEXT") ?? ".COM;.EXE;.BAT;.CMD;.VBS;.VBE;.JS;.JSE;.WSF;.WSH;.MSC";
            return pathExt.Split(';', StringSplitOptions.RemoveEmptyEntries).Contains(extension, StringComparer.OrdinalIgnoreCase)
                || _windowsLaunchers.Contains(extension, StringComparer.OrdinalIgnoreCase);
        }

        // Desktop entries launch their Exec line when opened.
        return (File.GetUnixFileMode(path) & AnyExecute) != 0
            || path.EndsWith(".desktop", StringComparison.OrdinalIgnoreCase);
    }
}
