/*
 * Finds each marked C# block in the architecture guide with the Quote pattern and compares it with
 * the file its marker names, read from under the repository root. Whoever edits a quoted file has
 * to edit the guide with it.
 */
using System.Text.RegularExpressions;

namespace Glimra.Tests;

/// <summary>The guide's worked example quotes files the build compiles and the tests run, word for word.</summary>
public sealed partial class GuideTests
{
    [Fact]
    public void TheGuideQuotesTheSampleScreenAndItsTestsAsTheyAre()
    {
        var root = ArchitectureTests.RepositoryRoot();
        var guide = File.ReadAllText(Path.Combine(root, "docs", "architecture.md")).ReplaceLineEndings("\n");
        var quotes = Quote().Matches(guide).Select(m => (Path: m.Groups["path"].Value, Code: m.Groups["code"].Value)).ToList();

        // Pins the paths and their order, and keeps the loop below from passing because nothing
        // matched.
        Assert.Equal(
            ["samples/Glimra.Samples/PromptTipsScreen.cs", "samples/Glimra.Samples/PromptTipsScreen.Layout.cs",
             "tests/Glimra.Tests/Samples/PromptTipsScreenTests.cs", "tests/Glimra.Desktop.Tests/PromptTipsWindowTests.cs"],
            quotes.Select(q => q.Path));
        foreach (var (path, code) in quotes)
            Assert.Equal(File.ReadAllText(Path.Combine(root, path)).ReplaceLineEndings("\n").TrimEnd('\n'), code);
    }

    /// <summary>
    /// The lazy group ends at the first closing fence, and Singleline lets the dot cross lines.
    /// Only \n is matched, hence the line endings normalised beforehand.
    /// </summary>
    [GeneratedRegex(@"<!-- quoted from (?<path>\S+) -->\n```csharp\n(?<code>.*?)\n```", RegexOptions.Singleline)]
    private static partial Regex Quote();
}
