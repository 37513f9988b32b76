/*
 * Reads the C# sources under src as plain text and finds dependencies by matching namespace names,
 * so a mention in a comment counts as a use too. One test holds the reusable modules to a list of
 * allowed namespaces, and another maps the app's namespaces to rooms and compares each use with
 * _allowedArrows. Loops then searches both that table and the arrows gathered from the engine and
 * desktop folders for circles. Offenders and loops are collected as text, so a failing assertion
 * shows them. The tests need the source tree, which RepositoryRoot finds from the test's output
 * folder.
 */
using System.Text.RegularExpressions;

namespace Glimra.Tests;

/// <summary>
/// The in-house SDK and the analytics module stay reusable: they know nothing of the rest of the
/// app. The app's folders use each other along a fixed set of arrows with no loop.
/// </summary>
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
                    // The added dot keeps the match to whole name parts: "Glimra.Engine.Storage"
                    // falls under "Glimra.Engine", but "Glimra.EngineRoom" would not.
                    if (!allowed.Any(a => name == a || name.StartsWith(a + ".", StringComparison.Ordinal)))
                        offenders.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {name}");
                }
            }
        }

        Assert.Empty(offenders);
    }

    // The rooms of the app and the arrows allowed between them: who may use whom. A room is a
    // folder of src/Glimra, except that the frame keeps two leaves of its own that every feature
    // may use (its app-wide signals and the persistent dictionaries).
    private static readonly Dictionary<string, string[]> _allowedArrows = new(StringComparer.Ordinal)
    {
        ["frame"] = ["ads", "analytics", "avatars", "flow", "frame/persistence", "frame/signals", "navigation", "network", "notifications", "picture", "platform", "remoteconfig", "sdk", "settings", "ui"],
        ["flow"] = ["ads", "analytics", "avatars", "frame/persistence", "frame/signals", "navigation", "notifications", "picture", "platform", "remoteconfig", "settings", "ui"],
        ["avatars"] = ["ads", "analytics", "navigation", "notifications", "picture", "platform", "remoteconfig", "ui"],
        ["picture"] = ["ads", "analytics", "navigation", "platform", "remoteconfig", "ui"],
        ["notifications"] = ["analytics", "frame/signals", "platform", "remoteconfig", "settings"],
        ["settings"] = ["frame/persistence", "ui"],
        ["ui"] = ["ads", "navigation"],
        ["ads"] = ["analytics", "platform", "remoteconfig"],
        ["analytics"] = ["platform", "sdk"],
        ["remoteconfig"] = ["sdk"],
    };

    // Namespaces whose room is not simply the folder their files are in.
    private static readonly Dictionary<string, string> _namespaceRooms = new(StringComparer.Ordinal)
    {
        ["Services.Bootstrap"] = "frame",
        ["App.Bootstrap"] = "frame",
        ["Glimra.Frame.Signals"] = "frame/signals",
        ["Utils.Persistent"] = "frame/persistence",
    };

    [Fact]
    public void TheAppsFoldersUseEachOtherOnlyAlongTheAllowedArrows()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Glimra");
        // Build output in obj and bin is skipped, so generated sources cannot add rooms or uses.
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => (Path: Path.GetRelativePath(root, f), Text: File.ReadAllText(f)))
            .Select(f => (f.Path, f.Text, Namespace: FileNamespace().Match(f.Text).Groups["ns"].Value))
            .ToList();
        // The exceptions go in first, and TryAdd does not overwrite them, so they win over the
        // folder. For other namespaces the first file found decides the room, which is the first
        // part of its path.
        var rooms = new Dictionary<string, string>(_namespaceRooms, StringComparer.Ordinal);
        foreach (var file in files)
            rooms.TryAdd(file.Namespace, file.Path.Split(Path.DirectorySeparatorChar)[0]);

        var offenders = new List<string>();
        foreach (var file in files)
        {
            // The room comes from the file's namespace, not its folder: a file in
            // Glimra.Frame.Signals counts as "frame/signals" wherever it lies.
            var from = rooms[file.Namespace];
            foreach (Match match in AppNamespace().Matches(file.Text))
            {
                // A match may be a full type name, so the longest known namespace that covers it
                // is taken. Glimra.Frame.Signals.X thus belongs to "frame/signals" even if
                // Glimra.Frame is known as well.
                var used = rooms.Keys
                    .Where(n => match.Value == n || match.Value.StartsWith(n + ".", StringComparison.Ordinal))
                    .MaxBy(n => n.Length);
                // Names that no namespace of the app covers are not judged here, and a room may
                // use itself.
                if (used is null || rooms[used] == from)
                    continue;
                // A room without an entry of its own, such as "platform" or "navigation", may use
                // no other room.
                if (!_allowedArrows.TryGetValue(from, out var allowed) || !allowed.Contains(rooms[used]))
                    offenders.Add($"{file.Path}: {from} -> {rooms[used]} ({match.Value})");
            }
        }

        Assert.Empty(offenders);
    }

    /// <summary>
    /// The table is checked by itself, without reading sources, so an arrow added to it that closes
    /// a circle fails here even before any code uses it.
    /// </summary>
    [Fact]
    public void TheAllowedArrowsMakeNoLoop() =>
        Assert.Empty(Loops(_allowedArrows.ToDictionary(a => a.Key, a => (IEnumerable<string>)a.Value, StringComparer.Ordinal)));

    // Outside the app there is no table: the folders of the engine and of the desktop host simply
    // must not use each other in a circle.
    [Theory]
    [InlineData("Glimra.Engine")]
    [InlineData("Glimra.Desktop")]
    public void TheFoldersOfTheEngineAndOfTheDesktopHostUseEachOtherWithoutALoop(string project)
    {
        var root = Path.Combine(RepositoryRoot(), "src", project);
        // Files directly in the project folder belong to no folder and are left out, as is build
        // output.
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f))
            .Where(f => f.Contains(Path.DirectorySeparatorChar, StringComparison.Ordinal) && !f.StartsWith("obj", StringComparison.Ordinal) && !f.StartsWith("bin", StringComparison.Ordinal))
            .Select(f => (Folder: f.Split(Path.DirectorySeparatorChar)[0], Text: File.ReadAllText(Path.Combine(root, f))))
            .ToList();
        // Case is ignored because folder names are compared with namespace parts, and the two may
        // differ in case.
        var folders = files.Select(f => f.Folder).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var arrows = new Dictionary<string, HashSet<string>>(StringComparer.OrdinalIgnoreCase);
        foreach (var (folder, text) in files)
        {
            foreach (Match match in AppNamespace().Matches(text))
            {
                // The third part names the folder: Glimra.Engine.Signals gives "Signals". It
                // counts only if the first two parts are this project, such a folder exists and it
                // is not the file's own.
                var parts = match.Groups["ns"].Value.Split('.');
                if (parts.Length > 2 && $"{parts[0]}.{parts[1]}" == project && folders.Contains(parts[2]) && !parts[2].Equals(folder, StringComparison.OrdinalIgnoreCase))
                    (arrows.TryGetValue(folder, out var used) ? used : arrows[folder] = new(StringComparer.OrdinalIgnoreCase)).Add(parts[2]);
            }
        }

        // Loops compares names ordinally, so both ends of an arrow are put in upper case;
        // otherwise "signals" and "Signals" would be two rooms and a circle through them would go
        // unseen.
        Assert.Empty(Loops(arrows.ToDictionary(a => a.Key.ToUpperInvariant(), a => a.Value.Select(v => v.ToUpperInvariant()), StringComparer.Ordinal)));
    }

    /// <summary>
    /// Walks the arrows depth first, with path holding the chain from the starting room to the
    /// current one. The result is empty exactly when there is no loop, but loops that share rooms
    /// may not all be listed.
    /// </summary>
    private static List<string> Loops(Dictionary<string, IEnumerable<string>> arrows)
    {
        var loops = new List<string>();
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        void Walk(string room)
        {
            // Must come before the check of done: a room on the path is already in done, so the
            // other order would return without reporting the loop. With a -> b -> c -> b the path
            // is a, b, c; skipping up to b and adding it again gives "b -> c -> b".
            if (path.Contains(room))
            {
                loops.Add(string.Join(" -> ", path.SkipWhile(r => r != room).Append(room)));
                return;
            }

            // A room is expanded once, even when several arrows lead to it.
            if (!done.Add(room))
                return;
            path.Add(room);
            // A room without arrows of its own is a dead end, not an error.
            foreach (var next in arrows.GetValueOrDefault(room, []))
                Walk(next);
            // Takes the room off the chain again. Without this, two separate ways to one room, a
            // -> b -> d and a -> c -> d, would be reported as a loop.
            path.RemoveAt(path.Count - 1);
        }

        // Starts from each room in turn, since not all can be reached from a single one.
        foreach (var room in arrows.Keys)
            Walk(room);
        return loops;
    }

    /// <summary>
    /// Climbs from the folder the tests run in until one holds Glimra.slnx, so it does not depend
    /// on the working directory or the depth of the output folder. Throws if it reaches the drive's
    /// root without finding it.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Glimra.slnx")))
                return dir.FullName;
        }

        throw new DirectoryNotFoundException("The repository root (Glimra.slnx) was not found above the test's folder.");
    }

    /// <summary>
    /// Matches only the file-scoped form that ends in a semicolon; Multiline lets it stand on any
    /// line, after the usings.
    /// </summary>
    [GeneratedRegex(@"^namespace (?<ns>[\w.]+);", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    // A using or a qualified name of one of the app's own namespaces.
    [GeneratedRegex(@"\b(?<ns>(?:Glimra|Services\.Bootstrap|App\.Bootstrap|Utils\.Persistent|Quillmoor|CorvelSdk)(?:\.[A-Z]\w*)*)\b")]
    private static partial Regex AppNamespace();
}
