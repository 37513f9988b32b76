using System.Text;
using Glimra.Engine.Logging;
using HarfBuzzSharp;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// The main face and the fallback faces found for characters it lacks. fontconfig is asked by
/// character set, once per block of code points (a few times at most for a block that one face does
/// not cover); emoji ask for a colour face first. A character no installed face has is drawn as a
/// box, and the script it belongs to is named once in the log.
/// </summary>
internal sealed class FontCollection : IDisposable
{
    private const int BlockShift = 7;
    private const int AsksPerBlock = 4;

    private readonly Dictionary<(string Path, int Index), FontSource?> _opened = [];
    private readonly Dictionary<int, List<FontSource>> _blocks = [];
    private readonly Dictionary<int, int> _asked = [];
    private readonly Dictionary<(int Codepoint, bool Emoji), FontSource?> _chosen = [];
    private readonly HashSet<string> _missingScripts = [];
    private readonly Func<int, bool, (string Path, int Index)?> _find;

    public FontCollection(FontSource main, Func<int, bool, (string Path, int Index)?> find)
    {
        Main = main;
        _find = find;
        _opened[(main.Path, main.Index)] = main;
    }

    public FontSource Main { get; }

    /// <summary>The faces opened so far, the main one first.</summary>
    public IEnumerable<FontSource> Sources => _opened.Values.OfType<FontSource>();

    /// <summary>The face to draw the character with; null when no installed face has it.</summary>
    public FontSource? For(int codepoint, bool emoji)
    {
        if (!emoji && Main.Has(codepoint))
            return Main;
        if (_chosen.TryGetValue((codepoint, emoji), out var chosen))
            return chosen;
        chosen = (emoji ? Fallback(codepoint, color: true) : null) ?? (Main.Has(codepoint) ? Main : null) ?? Fallback(codepoint, color: false);
        _chosen[(codepoint, emoji)] = chosen;
        if (chosen is null)
            ReportMissing(codepoint);
        return chosen;
    }

    public void Dispose()
    {
        foreach (var source in Sources)
            source.Dispose();
        _opened.Clear();
    }

    private FontSource? Fallback(int codepoint, bool color)
    {
        var block = (codepoint >> BlockShift) * 2 + (color ? 1 : 0);
        if (!_blocks.TryGetValue(block, out var candidates))
            _blocks[block] = candidates = [];
        foreach (var candidate in candidates)
        {
            if (candidate.Has(codepoint))
                return candidate;
        }

        var asked = _asked.GetValueOrDefault(block);
        if (asked >= AsksPerBlock)
            return null;
        _asked[block] = asked + 1;
        if (_find(codepoint, color) is not { } match)
            return null;
        if (!_opened.TryGetValue(match, out var source))
        {
            source = FontSource.Open(match.Path, match.Index);
            source?.MatchBox(Main.Metrics);
            _opened[match] = source;
            if (source is not null)
                Log.Info($"Fallback font: {match.Path} (for U+{codepoint:X4})");
        }

        if (source is null || !source.Has(codepoint) || (color && !source.IsColor))
            return null;
        if (!candidates.Contains(source))
            candidates.Add(source);
        return source;
    }

    private void ReportMissing(int codepoint)
    {
        var script = UnicodeFunctions.Default.GetScript(codepoint).ToString();
        if (_missingScripts.Add(script))
            Log.Warning($"No installed font draws the \"{script}\" script (first seen at U+{codepoint:X4} '{new Rune(codepoint)}'); its characters show as boxes.");
    }
}
