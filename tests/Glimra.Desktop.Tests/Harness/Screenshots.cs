/*
 * Walks up from the folder of the test binaries to the first one holding Glimra.slnx, and creates
 * the screenshot folder before handing out a path, so callers can write there at once.
 */
namespace Glimra.Desktop.Tests.Harness;

/// <summary>Where window tests leave their screenshots: artifacts/screenshots under the repository root.</summary>
internal static class Screenshots
{
    public static string PathFor(string name)
    {
        var directory = Path.Combine(RepositoryRoot(), "artifacts", "screenshots");
        Directory.CreateDirectory(directory);
        return Path.Combine(directory, name + ".png");
    }

    private static string RepositoryRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Glimra.slnx")))
                return directory.FullName;
        }

        // Reached when no parent up to the root holds the solution file.
        return Directory.GetCurrentDirectory();
    }
}
