/*
 * Asks the fc-match program for the font file of a family, then lets the path through only if the
 * file exists and has an accepted extension; otherwise it logs a warning and returns null.
 */
using System.Diagnostics;
using Glimra.Engine.Logging;

namespace Glimra.Desktop.Rendering;

/// <summary>Finds a TrueType file for a family through fontconfig.</summary>
internal static class FontLocator
{
    public const string DefaultFamily = "DejaVu Sans";

    private static readonly TimeSpan FcMatchLimit = TimeSpan.FromSeconds(5);

    /// <summary>The path of a usable font file for the family, or null when none is found.</summary>
    public static string? Find(string family)
    {
        // fontconfig answers with its closest match, so the path can belong to a different family
        // than the one asked for.
        var path = AskFontconfig(family);
        if (path is null)
        {
            Log.Warning($"fontconfig found no font file for \"{family}\".");
            return null;
        }

        if (!File.Exists(path))
        {
            Log.Warning($"fontconfig named \"{path}\" for \"{family}\", but the file does not exist.");
            return null;
        }

        // Only the name is tested, ignoring case: "A.TTF" passes, while a collection such as
        // "a.ttc" gives null.
        var extension = Path.GetExtension(path);
        if (!extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !extension.Equals(".otf", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"fontconfig named \"{path}\" for \"{family}\", which is not a TrueType or OpenType file.");
            return null;
        }

        return path;
    }

    private static string? AskFontconfig(string family)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        // Prints the bare path, with no other fields to parse.
        start.ArgumentList.Add("%{file}");
        // As its own list entry, a name with spaces such as "DejaVu Sans" stays one argument
        // without quoting.
        start.ArgumentList.Add(family);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(FcMatchLimit) || process.ExitCode != 0)
                return null;
            return string.IsNullOrWhiteSpace(output) ? null : output.Trim();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Reached when fc-match is not installed, for example; Find then adds its own warning.
            Log.Warning($"fc-match could not be run ({e.Message}).");
            return null;
        }
    }
}
