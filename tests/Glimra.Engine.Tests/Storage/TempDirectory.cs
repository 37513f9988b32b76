/*
 * Gives a test a fresh temporary directory and deletes it, with all its contents, on disposal.
 */
namespace Glimra.Engine.Tests.Storage;

public sealed class TempDirectory : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("glimra-prefs-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
