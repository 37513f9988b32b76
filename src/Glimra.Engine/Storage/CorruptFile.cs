using System.Globalization;

namespace Glimra.Engine.Storage;

/// <summary>Keeps a damaged database for inspection instead of deleting it.</summary>
/// <remarks>Compiled into the studio services too, which share no project with the engine.</remarks>
internal static class CorruptFile
{
    private static readonly string[] _suffixes = ["", "-wal", "-shm"];

    /// <summary>
    /// Renames the file and its WAL/shared-memory companions to "&lt;name&gt;.corrupt-&lt;timestamp&gt;";
    /// the companions must go too, or SQLite would replay the old WAL into the fresh file.
    /// A folder found in the place of any of them goes aside the same way.
    /// Returns the new name of the main file.
    /// </summary>
    public static string MoveAside(string path, DateTimeOffset now)
    {
        var target = FreeName(path, now);
        foreach (var suffix in _suffixes)
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
            else if (Directory.Exists(path + suffix))
                Directory.Move(path + suffix, target + suffix);
        }

        return target;
    }

    /// <summary>A folder standing where the file <paramref name="path"/> belongs, moved aside the same way; null when there is none.</summary>
    public static string? MoveFolderAside(string path, DateTimeOffset now)
    {
        if (!Directory.Exists(path))
            return null;
        var target = FreeName(path, now);
        Directory.Move(path, target);
        return target;
    }

    /// <summary>
    /// Copies <paramref name="path"/> + <paramref name="suffix"/> to the same kind of name, leaving the
    /// file in place (another process may still have it open). Returns the copy's name.
    /// </summary>
    public static string CopyAside(string path, string suffix, DateTimeOffset now)
    {
        var target = FreeName(path, now) + suffix;
        File.Copy(path + suffix, target);
        return target;
    }

    private static string FreeName(string path, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var attempt = 1; Exists(target); attempt++)
            target = $"{path}.corrupt-{stamp}-{attempt}";
        return target;
    }

    private static bool Exists(string target) =>
        _suffixes.Any(suffix => Path.Exists(target + suffix));
}
