namespace Glimra.Desktop.Tests.Harness;

/// <summary>A fresh data folder and Pictures folder for one installation of the app, removed on dispose.</summary>
internal sealed class AppFolders(string name) : IDisposable
{
    public string DataDir { get; } = Directory.CreateTempSubdirectory($"glimra-{name}-").FullName;

    public string PicturesDir { get; } = Directory.CreateTempSubdirectory($"glimra-{name}-pictures-").FullName;

    public void Dispose()
    {
        Directory.Delete(PicturesDir, recursive: true);
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A log file still held by a late writer; the system cleans its temp folder.
        }
    }
}
