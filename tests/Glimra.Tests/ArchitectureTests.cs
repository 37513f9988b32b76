using System.Text.RegularExpressions;

namespace Glimra.Tests;

/// <summary>The in-house SDK and the analytics module stay reusable: they know nothing of the rest of the app.</summary>
public partial class ArchitectureTests
{
    [Theory]
    [InlineData("sdk", new[] { "CorvelSdk", "Glimra.Engine" })]
    [InlineData("analytics", new[] { "Quillmoor.Analytics", "Glimra.Engine", "Glimra.Platform", "CorvelSdk" })]
    public void AReusableModuleUsesOnlyTheEngineAndWhatItNames(string folder, string[] allowed)
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Glimra", folder);
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (Match match in AppNamespace().Matches(lines[i]))
                {
                    var name = match.Groups["ns"].Value;
                    if (!allowed.Any(a => name == a || name.StartsWith(a + ".", StringComparison.Ordinal)))
                        offenders.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {name}");
                }
            }
        }

        Assert.Empty(offenders);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Glimra.slnx")))
                return dir.FullName;
        }

        throw new DirectoryNotFoundException("The repository root (Glimra.slnx) was not found above the test's folder.");
    }

    // A using or a qualified name of one of the app's own namespaces.
    [GeneratedRegex(@"\b(?<ns>(?:Glimra|Services\.Bootstrap|App\.Bootstrap|Utils\.Persistent|Quillmoor|CorvelSdk)(?:\.[A-Z]\w*)*)\b")]
    private static partial Regex AppNamespace();
}
