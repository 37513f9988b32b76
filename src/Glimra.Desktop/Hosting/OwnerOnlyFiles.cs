using System.Runtime.InteropServices;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// The data folder holds the user's photos, sign-in and settings: nobody else on the machine may
/// read it. The process makes everything owner-only (umask 077: folders 0700, files 0600, SQLite's
/// -wal and -shm included), and at the start closes what an older build left open. Files made for
/// the user's other programs (saved pictures) get the mode the user's own umask would have given.
/// </summary>
internal static partial class OwnerOnlyFiles
{
    private const UnixFileMode kFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode kFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode kOthers = ~kFolder & (UnixFileMode)0x1FF;

    private static int? _usualMask;

    /// <summary>From now on every file and folder this process makes is its user's only.</summary>
    public static void ForThisProcess()
    {
        if (!OperatingSystem.IsWindows())
            _usualMask ??= Umask(0x3F);
    }

    /// <summary>Gives a file (or folder) made for the user's other programs the mode it would have had without <see cref="ForThisProcess"/>.</summary>
    public static void AsUsual(string path, bool folder = false)
    {
        if (_usualMask is { } mask && !OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, (UnixFileMode)((folder ? 0x1FF : 0x1B6) & ~mask));
    }

    /// <summary>
    /// Creates <paramref name="folder"/> owner-only, or closes it and everything in it to other users
    /// (links are not followed). Returns how many entries were open; what cannot be changed is left as it is.
    /// </summary>
    public static int Tighten(string folder)
    {
        if (OperatingSystem.IsWindows())
            return 0;
        var root = new DirectoryInfo(folder);
        if (!root.Exists)
        {
            try
            {
                Directory.CreateDirectory(folder, kFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The stores say what they cannot do without it.
            }
            return 0;
        }
        var tightened = Tighten(root) ? 1 : 0;
        var walk = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 };
        foreach (var entry in root.EnumerateFileSystemInfos("*", walk))
        {
            if (entry.LinkTarget is null && Tighten(entry))
                tightened++;
        }
        return tightened;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool Tighten(FileSystemInfo entry)
    {
        try
        {
            if ((entry.UnixFileMode & kOthers) == 0)
                return false;
            entry.UnixFileMode &= entry is DirectoryInfo ? kFolder : kFile;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial int Umask(int mask);
}
