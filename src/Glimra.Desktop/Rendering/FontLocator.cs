using System.Diagnostics;
using System.Globalization;
using Glimra.Engine.Logging;

namespace Glimra.Desktop.Rendering;

/// <summary>Finds font files through fontconfig: the face of a family, or a face that has a character.</summary>
internal static class FontLocator
{
    public const string DefaultFamily = "DejaVu Sans";

    private static readonly TimeSpan FcMatchLimit = TimeSpan.FromSeconds(5);

    /// <summary>The path of a usable font file for the family, or null when none is found.</summary>
    public static string? Find(string family)
    {
        if (Match(family) is not { } match)
        {
            Log.Warning($"fontconfig found no font file for \"{family}\".");
            return null;
        }

        return Usable(match.Path, family) ? match.Path : null;
    }

    /// <summary>
    /// The face fontconfig picks for a character (asked by character set, a colour face first when
    /// <paramref name="color"/>); fontconfig names its best match even when that lacks the character, so check it.
    /// </summary>
    public static (string Path, int Index)? FindFor(int codepoint, bool color)
    {
        var pattern = string.Create(CultureInfo.InvariantCulture, $":charset={codepoint:x}{(color ? ":color=true" : "")}");
        return Match(pattern) is { } match && Usable(match.Path, pattern) ? match : null;
    }

    private static bool Usable(string path, string asked)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"fontconfig named \"{path}\" for \"{asked}\", but the file does not exist.");
            return false;
        }

        var extension = Path.GetExtension(path);
        if (extension.ToLowerInvariant() is not (".ttf" or ".otf" or ".ttc"))
        {
            Log.Warning($"fontconfig named \"{path}\" for \"{asked}\", which is not a TrueType or OpenType file.");
            return false;
        }

        return true;
    }

    private static (string Path, int Index)? Match(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{index}:%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(FcMatchLimit) || process.ExitCode != 0)
                return null;
            var colon = output.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0 || !int.TryParse(output.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var index) || colon == output.Length - 1)
                return null;
            return (output[(colon + 1)..], index);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning($"fc-match could not be run ({e.Message}).");
            return null;
        }
    }
}
