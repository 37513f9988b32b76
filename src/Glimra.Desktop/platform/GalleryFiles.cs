namespace Glimra.Desktop.Platform;

/// <summary>The image files of a folder, and the next free name for a picture saved into one.</summary>
public static class GalleryFiles
{
    private const int kMaxDepth = 2;

    private static readonly HashSet<string> _extensions = new(StringComparer.OrdinalIgnoreCase) { ".png", ".jpg", ".jpeg" };

    public static bool IsImage(string path) => _extensions.Contains(Path.GetExtension(path));

    /// <summary>PNG and JPEG files in the folder and its subfolders (two levels down), newest first, leaving out those under <paramref name="excluded"/>.</summary>
    public static IReadOnlyList<string> Images(string folder, int limit, string? excluded = null)
    {
        if (!Directory.Exists(folder))
            return [];
        var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = kMaxDepth, IgnoreInaccessible = true };
        var skipped = excluded is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(excluded)) + Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(folder, "*", options)
            .Where(path => IsImage(path) && (skipped is null || !Path.GetFullPath(path).StartsWith(skipped, StringComparison.Ordinal)))
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .Take(limit)
            .ToList();
    }

    /// <summary>
    /// Creates the file "<paramref name="baseName"/>.png", or "<paramref name="baseName"/> (1).png" and
    /// so on when taken, and writes to it; an earlier picture is never overwritten, even by a save
    /// running at the same moment. Returns the path written.
    /// </summary>
    public static string WriteNew(string folder, string baseName, byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        RequirePlainName(baseName);
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
            Hosting.OwnerOnlyFiles.AsUsual(folder, folder: true);
        }
        for (var n = 0; ; n++)
        {
            var name = n == 0 ? baseName + ".png" : $"{baseName} ({n}).png";
            var path = Path.Combine(folder, name);
            FileStream stream;
            try
            {
                stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            }
            catch (IOException) when (File.Exists(path))
            {
                continue;
            }

            try
            {
                using (stream)
                    stream.Write(png);
                Hosting.OwnerOnlyFiles.AsUsual(path);
            }
            catch (IOException)
            {
                // No half-written picture stays behind.
                File.Delete(path);
                throw;
            }

            return path;
        }
    }

    /// <summary>An album or file name must name something inside its folder, not reach out of it.</summary>
    public static void RequirePlainName(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('/') || name.Contains('\\'))
            throw new ArgumentException($"\"{name}\" is not a plain file name.", nameof(name));
    }
}
