namespace Glimra.Services.Storage;

/// <summary>
/// Keeps a second instance of the services off a data folder that one already uses: two writers on
/// one SQLite file and one files folder would not corrupt it, but would mix their avatar orders.
/// The lock is an exclusive open of a marker file, so a killed process leaves no stale lock.
/// </summary>
internal sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "studio.lock";
    private readonly FileStream _stream;

    private DataDirectoryLock(FileStream stream, string? movedAside)
    {
        _stream = stream;
        MovedAside = movedAside;
    }

    /// <summary>Where a folder that stood in the marker file's place was moved, or null.</summary>
    public string? MovedAside { get; }

    public static DataDirectoryLock Acquire(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        var aside = Glimra.Engine.Storage.CorruptFile.MoveFolderAside(path, DateTimeOffset.UtcNow);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException error)
        {
            throw new InvalidOperationException(
                $"The data folder {dataDirectory} is in use by another instance of the studio services.", error);
        }
        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            stream.Flush();
        }
        catch (IOException)
        {
            // The process id is only a note for people; a full disk leaves the lock held all the same.
        }
        return new DataDirectoryLock(stream, aside);
    }

    public void Dispose() => _stream.Dispose();
}
