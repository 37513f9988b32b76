namespace Glimra.Desktop.Hosting;

/// <summary>
/// A data folder the app may not write (mounted read-only, or not its user's to change) would stop
/// every store at the start. The run takes a copy of it in a temporary folder instead: what is kept
/// there is read as usual, and nothing the run changes outlives it.
/// </summary>
internal sealed class ReadOnlyDataFolder : IDisposable
{
    private const int kNoSpaceOnDevice = 28; // ENOSPC, which .NET keeps as the HResult on Unix

    private ReadOnlyDataFolder(string copy) => Copy = copy;

    public string Copy { get; }

    /// <summary>Null when <paramref name="folder"/> can be written (or does not exist yet); else a fresh copy of it, with why.</summary>
    public static (ReadOnlyDataFolder Copy, string Reason)? CopyIfReadOnly(string folder)
    {
        if (!Directory.Exists(folder) || CannotWrite(folder) is not { } reason)
            return null;
        var copy = Directory.CreateTempSubdirectory("glimra-read-only-").FullName;
        CopyTree(new DirectoryInfo(folder), copy);
        return (new ReadOnlyDataFolder(copy), reason);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Copy, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is the system's to clear.
        }
    }

    private static string? CannotWrite(string folder)
    {
        try
        {
            // Creating is the test: a full disk still lets an empty file be made, and is not read-only.
            using var probe = new FileStream(Path.Combine(folder, $".write-test-{Environment.ProcessId}"), FileMode.CreateNew, FileAccess.Write,
                FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (IOException e) when (e.HResult == kNoSpaceOnDevice)
        {
            // Full, even of names: not read-only, and a copy would not help; the stores read what they can.
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static void CopyTree(DirectoryInfo source, string target)
    {
        foreach (var entry in source.EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget is not null)
                continue;
            var destination = Path.Combine(target, entry.Name);
            try
            {
                if (entry is DirectoryInfo folder)
                {
                    Directory.CreateDirectory(destination);
                    CopyTree(folder, destination);
                }
                else
                {
                    File.Copy(entry.FullName, destination);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // What cannot be read is missing from the copy, as it would be from the run.
            }
        }
    }
}
