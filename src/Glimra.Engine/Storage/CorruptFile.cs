using System.Globalization;

namespace Glimra.Engine.Storage;

/// <summary>Keeps a damaged database for inspection instead of deleting it.</summary>
/// <remarks>Compiled into the studio services too, which share no project with the engine.</remarks>
internal static class CorruptFile
{
    private static readonly string[] _wholeDatabase = ["", "-wal", "-shm"];

    /// <summary>
    /// Renames the file and its WAL/shared-memory companions to "&lt;name&gt;.corrupt-&lt;timestamp&gt;";
    /// the companions must go too, or SQLite would replay the old WAL into the fresh file.
    /// Returns the new name of the main file.
    /// </summary>
    public static string MoveAside(string path, DateTimeOffset now) => MoveAside(path, now, _wholeDatabase);

    /// <summary>Renames only the files <paramref name="path"/> + each of <paramref name="suffixes"/> that exist, the same way.</summary>
    public static string MoveAside(string path, DateTimeOffset now, params string[] suffixes)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var attempt = 1; Exists(target); attempt++)
            target = $"{path}.corrupt-{stamp}-{attempt}";

        foreach (var suffix in suffixes)
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }

        return target;
    }

    private static bool Exists(string target) =>
        File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm");
}
