namespace Glimra.Engine.Storage;

/// <summary>
/// The folder where the app keeps its state: the user's local application-data folder + "Glimra"
/// unless a path is given (the desktop host's --data-dir, a test's temp folder). Created on demand.
/// </summary>
public sealed class DataDirectory
{
    public const string AppFolderName = "Glimra";

    public DataDirectory(string? path = null) =>
        Path = System.IO.Path.GetFullPath(string.IsNullOrEmpty(path) ? DefaultPath : path);

    public static string DefaultPath => System.IO.Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        AppFolderName);

    public string Path { get; }

    /// <summary>The full path of a file in the folder, creating the folder when it is missing.</summary>
    public string GetFilePath(string fileName)
    {
        Directory.CreateDirectory(Path);
        return System.IO.Path.Combine(Path, fileName);
    }
}
