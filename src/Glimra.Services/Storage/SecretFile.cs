namespace Glimra.Services.Storage;

/// <summary>
/// A small secret kept in a file that only its user may read (mode 0600 on Unix): written to a
/// temporary file with that mode from the start and renamed into place, so no moment exists in
/// which another user could open it, and a crash leaves the old secret or the new one.
/// </summary>
public static class SecretFile
{
    private const UnixFileMode kOwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The trimmed text of the file, or null when it is missing, unreadable or empty.</summary>
    public static string? TryRead(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            if (!File.Exists(path))
                return null;
            // A file left readable by others (copied in, an older build) is closed off before use.
            if (!OperatingSystem.IsWindows() && File.GetUnixFileMode(path) != kOwnerOnly)
                File.SetUnixFileMode(path, kOwnerOnly);
            var text = File.ReadAllText(path).Trim();
            return text.Length == 0 ? null : text;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Replaces the file's content with <paramref name="secret"/>. A folder in its place is moved aside
    /// first, to "&lt;name&gt;.corrupt-&lt;time&gt;"; returns where, or null when there was none.
    /// </summary>
    public static string? Write(string path, string secret)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(secret);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var aside = Directory.Exists(path) ? Glimra.Engine.Storage.CorruptFile.MoveAside(path, DateTimeOffset.UtcNow) : null;
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = kOwnerOnly;
        try
        {
            using (var stream = new FileStream(temporary, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(secret);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
        return aside;
    }
}
