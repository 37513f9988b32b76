using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// Shapes runs of one direction with HarfBuzz: the run is cut where the face that has its characters
/// changes (the main face, a fallback, the colour emoji face), each piece is shaped with its face, and
/// the pieces are placed in the run's direction. Results are kept per text, so a steady frame shapes nothing.
/// </summary>
internal sealed class TextShaper(FontCollection fonts) : IDisposable
{
    // Em of a character no face has: a box about as wide as a capital letter.
    private const float MissingAdvance = 0.6f;
    private const int MaxCached = 4096;

    private readonly Dictionary<string, ShapedRun>[] _cache = [new(StringComparer.Ordinal), new(StringComparer.Ordinal)];
    private readonly Buffer _buffer = new();
    private readonly List<(int Start, int Length, FontSource? Source)> _pieces = [];
    private readonly List<ShapedGlyph> _glyphs = [];

    public FontCollection Fonts => fonts;

    public ShapedRun Shape(ReadOnlySpan<char> run, bool rightToLeft)
    {
        var cache = _cache[rightToLeft ? 1 : 0];
        var lookup = cache.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(run, out var shaped))
            return shaped;
        if (cache.Count >= MaxCached)
            cache.Clear();
        var text = run.ToString();
        shaped = Build(text, rightToLeft);
        cache[text] = shaped;
        return shaped;
    }

    public void Dispose() => _buffer.Dispose();

    /// <summary>Marks, joiners, variation selectors, skin tones and tags belong to the character before them.</summary>
    private static bool Continues(int codepoint, int previous) =>
        previous == 0x200D
        || codepoint is 0x200C or 0x200D or 0x20E3 or (>= 0xFE00 and <= 0xFE0F) or (>= 0x1F3FB and <= 0x1F3FF) or (>= 0xE0020 and <= 0xE007F) or (>= 0xE0100 and <= 0xE01EF)
        || Rune.GetUnicodeCategory(new Rune(codepoint)) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>Pictographs beyond U+1F000 are drawn as emoji, and any character asking for it with U+FE0F.</summary>
    private static bool IsEmoji(int codepoint, int next) =>
        next == 0xFE0F || (codepoint >= 0x1F000 && codepoint <= 0x1FAFF);

    private ShapedRun Build(string text, bool rightToLeft)
    {
        Split(text);
        var advances = new float[text.Length];
        var stops = new bool[text.Length];
        _glyphs.Clear();
        var pen = 0f;
        for (var p = 0; p < _pieces.Count; p++)
        {
            var (start, length, source) = _pieces[rightToLeft ? _pieces.Count - 1 - p : p];
            pen = source is null ? Missing(text, start, length, rightToLeft, pen, advances, stops) : Place(text, start, length, source, rightToLeft, pen, advances, stops);
        }

        ShareLigatures(text, advances, stops);
        return new ShapedRun([.. _glyphs], advances, stops);
    }

    /// <summary>A lone or broken surrogate reads as U+FFFD instead of throwing.</summary>
    private static Rune RuneAt(string text, int index)
    {
        Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out _);
        return rune;
    }

    /// <summary>A cluster of several characters (a ligature such as "fi") shares its advance among them, so the caret can stop inside it.</summary>
    private static void ShareLigatures(string text, float[] advances, bool[] stops)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!stops[i])
                continue;
            var end = i + 1;
            var inner = 0;
            for (; end < text.Length && !stops[end]; end++)
                inner += StartsCharacter(text, end) ? 1 : 0;
            if (inner == 0)
                continue;
            var share = advances[i] / (inner + 1);
            advances[i] = share;
            for (var k = i + 1; k < end; k++)
            {
                if (StartsCharacter(text, k))
                    (advances[k], stops[k]) = (share, true);
            }

            i = end - 1;
        }
    }

    private static bool StartsCharacter(string text, int index) =>
        !char.IsLowSurrogate(text[index]) && !Continues(RuneAt(text, index).Value, index > 0 ? RuneAt(text, index - (index > 1 && char.IsLowSurrogate(text[index - 1]) ? 2 : 1)).Value : 0);

    private void Split(string text)
    {
        _pieces.Clear();
        FontSource? current = null;
        var start = 0;
        var previous = 0;
        for (var i = 0; i < text.Length;)
        {
            var rune = RuneAt(text, i);
            var after = i + rune.Utf16SequenceLength;
            var next = after < text.Length ? RuneAt(text, after).Value : 0;
            if (i > 0 && !Continues(rune.Value, previous))
            {
                // Spaces come from the main face: an emoji face's space is as wide as an emoji.
                var source = Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) ? fonts.Main : fonts.For(rune.Value, IsEmoji(rune.Value, next));
                if (source != current)
                {
                    _pieces.Add((start, i - start, current));
                    start = i;
                    current = source;
                }
            }
            else if (i == 0)
            {
                current = Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) ? fonts.Main : fonts.For(rune.Value, IsEmoji(rune.Value, next));
            }

            previous = rune.Value;
            i = after;
        }

        if (text.Length > 0)
            _pieces.Add((start, text.Length - start, current));
    }

    private float Place(string text, int start, int length, FontSource source, bool rightToLeft, float pen, float[] advances, bool[] stops)
    {
        _buffer.ClearContents();
        _buffer.AddUtf16(text, start, length);
        _buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        _buffer.GuessSegmentProperties();
        source.Shape(_buffer);
        var infos = _buffer.GlyphInfos;
        var positions = _buffer.GlyphPositions;
        var unit = source.EmPerUnit;
        for (var g = 0; g < infos.Length; g++)
        {
            var cluster = (int)infos[g].Cluster;
            var advance = positions[g].XAdvance * unit;
            _glyphs.Add(new ShapedGlyph(source, infos[g].Codepoint, pen + (positions[g].XOffset * unit), -positions[g].YOffset * unit, advance));
            pen += advance;
            if (cluster >= 0 && cluster < advances.Length)
            {
                advances[cluster] += advance;
                stops[cluster] = true;
            }
        }

        return pen;
    }

    /// <summary>Each character no face has is one box; what continues it (marks, joiners) adds none.</summary>
    private float Missing(string text, int start, int length, bool rightToLeft, float pen, float[] advances, bool[] stops)
    {
        var count = 0;
        for (var i = start; i < start + length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            var rune = RuneAt(text, i);
            if (i > start && Continues(rune.Value, 0))
                continue;
            advances[i] = MissingAdvance;
            stops[i] = true;
            count++;
        }

        for (var k = 0; k < count; k++)
            _glyphs.Add(new ShapedGlyph(null, 0, pen + (k * MissingAdvance), 0, MissingAdvance));
        return pen + (count * MissingAdvance);
    }
}
