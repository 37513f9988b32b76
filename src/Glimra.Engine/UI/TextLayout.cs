/*
 * Turns a string and a box size into the lines that Text draws and hit-tests. Build drives it:
 * Shape fills per-character arrays for the whole string, Wrap turns them into source ranges in
 * _ranges, and each range that survives the height cut becomes a TextLine, through Ellipsize when
 * it must end in the mark. The arrays are indexed by source position and overwritten by the next
 * Build, so lines and widths describe the latest Build only. PreferredWidth is static and uses
 * none of this state.
 */
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.UI;

/// <summary>
/// Breaks a text into lines for a box: each paragraph (split at '\n') is shaped once in its
/// bidirectional runs, with fractional advances; lines break greedily at spaces and around CJK
/// characters (a word wider than the box between clusters), then the lines that fit the height are
/// kept, with "…" on a cut line. Built only when the text or the box changes.
/// </summary>
internal sealed class TextLayout
{
    public const string EllipsisMark = "\u2026";
    /// <summary>
    /// Tolerance for float rounding in summed advances and heights, so content exactly as large as
    /// the box still fits.
    /// </summary>
    private const float Slack = 0.001f;

    private readonly List<(int Start, int Length)> _ranges = [];
    private readonly List<TextLine> _lines = [];
    private string _text = "";
    private float _fontSize;
    private ITextMeasurer _measurer = HeadlessTextMeasurer.Instance;
    private float[] _advances = [];
    /// <summary>
    /// Entry i is the sum of the advances before character i, so a range's width is one
    /// subtraction: advances 10, 12, 8 give 0, 10, 22, 30, and characters 1 to 3 measure 30 - 10 =
    /// 20.
    /// </summary>
    private float[] _prefix = [0];
    private bool[] _stops = [];
    private byte[] _levels = [];
    private bool[] _paragraphRtl = [];

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Lines before truncation: the height the text wants at this width.</summary>
    public int FullLineCount { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>
    /// Set only when whole lines are dropped for height; a line shortened for its width alone
    /// leaves it false.
    /// </summary>
    public bool Truncated { get; private set; }

    public void Build(string text, float fontSize, float width, float height, bool wrap, TextOverflow overflow, float lineSpacing, ITextMeasurer measurer)
    {
        _text = text;
        _fontSize = fontSize;
        _measurer = measurer;
        _ranges.Clear();
        _lines.Clear();
        LineHeight = measurer.LineHeight(fontSize) * lineSpacing;
        wrap &= width > 0;
        // Must precede the loop below, since Wrap and Width read the arrays it fills.
        Shape();

        var start = 0;
        // Empty text yields no lines at all, while "a\n" yields two, the second empty at index 2.
        while (text.Length > 0)
        {
            var newline = text.IndexOf('\n', start);
            var end = newline < 0 ? text.Length : newline;
            if (wrap)
                Wrap(start, end, width);
            else
                _ranges.Add((start, end - start));
            if (newline < 0)
                break;
            start = newline + 1;
        }

        // Counted before the cut, so the preferred height does not shrink with the box.
        FullLineCount = _ranges.Count;
        Truncated = false;
        if (overflow != TextOverflow.Overflow && LineHeight > 0)
        {
            // At least one line stays however low the box is; height 100 with line height 40 keeps
            // 2.
            var fitting = Math.Max(1, (int)((height + Slack) / LineHeight));
            if (_ranges.Count > fitting)
            {
                _ranges.RemoveRange(fitting, _ranges.Count - fitting);
                Truncated = true;
            }
        }

        for (var i = 0; i < _ranges.Count; i++)
        {
            var (lineStart, length) = _ranges[i];
            var cut = Truncated && i == _ranges.Count - 1;
            if (overflow == TextOverflow.Ellipsis && (cut || Width(lineStart, lineStart + length) > width + Slack))
            {
                _lines.Add(Ellipsize(lineStart, length, width));
            }
            else
            {
                var display = lineStart == 0 && length == text.Length ? text : text.Substring(lineStart, length);
                // TextLine takes a writable span, so it gets a copy and _levels stays as shaped.
                var levels = _levels.AsSpan(lineStart, length).ToArray();
                _lines.Add(new TextLine(lineStart, length, display, _advances.AsSpan(lineStart, length), _stops.AsSpan(lineStart, length), levels, _paragraphRtl[lineStart]));
            }
        }
    }

    /// <summary>The widest paragraph, unwrapped.</summary>
    public static float PreferredWidth(string text, float fontSize, ITextMeasurer measurer)
    {
        var widest = 0f;
        var start = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', start);
            var end = newline < 0 ? text.Length : newline;
            widest = MathF.Max(widest, TextShaping.Width(measurer, text.AsSpan(start, end - start), fontSize));
            if (newline < 0)
                return widest;
            start = newline + 1;
        }
    }

    /// <summary>The width of a part of the laid-out text, in logical order.</summary>
    public float Width(int start, int end) => end <= start ? 0 : _prefix[end] - _prefix[start];

    /// <summary>Line breaks may fall before and after these (ideographs, kana, fullwidth forms), as CJK text has no spaces.</summary>
    private static bool BreaksAround(char c) => c is (>= '\u2E80' and <= '\u9FFF') or (>= '\uF900' and <= '\uFAFF') or (>= '\uFF00' and <= '\uFFEF');

    private void Shape()
    {
        var n = _text.Length;
        // The arrays only grow, so they can be longer than the text and hold stale entries past n;
        // slices must be bounded by the text's length.
        if (_paragraphRtl.Length <= n)
        {
            _advances = new float[n];
            _stops = new bool[n];
            _levels = new byte[n];
            _paragraphRtl = new bool[n + 1];
            _prefix = new float[n + 1];
        }

        var start = 0;
        while (start <= n)
        {
            var newline = _text.IndexOf('\n', start);
            var end = newline < 0 ? n : newline;
            var rtl = TextShaping.Shape(_measurer, _text.AsSpan(start, end - start), _fontSize, _advances.AsSpan(start, end - start), _stops.AsSpan(start, end - start), _levels.AsSpan(start, end - start));
            // The extra entry covers the newline or the end of the text, so an empty paragraph
            // after a final '\n' also has a direction to look up.
            _paragraphRtl.AsSpan(start, end - start + 1).Fill(rtl);
            if (end < n)
            {
                // The newline gets no width but needs valid entries, because the prefix sums run
                // across paragraphs.
                _advances[end] = 0;
                _stops[end] = true;
                _levels[end] = (byte)(rtl ? 1 : 0);
            }

            start = end + 1;
        }

        _prefix[0] = 0;
        for (var i = 0; i < n; i++)
            _prefix[i + 1] = _prefix[i] + _advances[i];
    }

    /// <summary>
    /// A space at pos gives an empty word; Wrap then skips the spaces itself and still advances.
    /// </summary>
    private int WordEnd(int pos, int end)
    {
        if (BreaksAround(_text[pos]))
            return NextStop(pos, end);
        while (pos < end && _text[pos] != ' ' && !BreaksAround(_text[pos]))
            pos++;
        return pos;
    }

    /// <summary>
    /// Moves at least one character and never ends inside a cluster, except where end itself cuts
    /// it.
    /// </summary>
    private int NextStop(int pos, int end)
    {
        pos++;
        while (pos < end && !_stops[pos])
            pos++;
        return pos;
    }

    private void Wrap(int start, int end, float width)
    {
        if (start == end)
        {
            // A blank paragraph still takes up a line.
            _ranges.Add((start, 0));
            return;
        }

        // With advances of 10 and width 50, "ab cd ef" fits "ab cd" (50), breaks at "ef" (80),
        // adds range (0, 5) and resumes at 6; the space at 5 belongs to no range.
        var lineStart = start;
        while (lineStart < end)
        {
            var lastFit = -1;
            var next = lineStart;
            var pos = lineStart;
            var wordEnd = lineStart;
            while (pos < end)
            {
                wordEnd = WordEnd(pos, end);
                if (Width(lineStart, wordEnd) > width + Slack)
                    break;
                lastFit = wordEnd;
                pos = wordEnd;
                while (pos < end && _text[pos] == ' ')
                    pos++;
                next = pos;
            }

            if (lastFit < 0)
            {
                // A word wider than the box: break it where it stops fitting (at least one cluster).
                var cut = NextStop(lineStart, wordEnd);
                // With advances of 10 and width 25, "abcdef" is cut after 2 characters. The first
                // cluster is taken even if too wide, or the outer loop would never advance.
                while (cut < wordEnd && Width(lineStart, NextStop(cut, wordEnd)) <= width + Slack)
                    cut = NextStop(cut, wordEnd);
                _ranges.Add((lineStart, cut - lineStart));
                lineStart = cut;
                continue;
            }

            // The last line of a paragraph keeps its trailing spaces, so a caret after them shows.
            _ranges.Add((lineStart, (next >= end ? end : lastFit) - lineStart));
            lineStart = next;
        }
    }

    private TextLine Ellipsize(int start, int length, float width)
    {
        var mark = TextShaping.Width(_measurer, EllipsisMark, _fontSize);
        var count = length;
        // Drops characters until the rest plus the mark fits and the cut falls on a cluster
        // boundary; at 0 the mark stands alone, even if wider than the box.
        while (count > 0 && (Width(start, start + count) + mark > width + Slack || (start + count < _text.Length && !_stops[start + count])))
            count--;
        var display = string.Concat(_text.AsSpan(start, count).TrimEnd(' '), EllipsisMark);
        var advances = new float[display.Length];
        var stops = new bool[display.Length];
        var levels = new byte[display.Length];
        // Shaped again because the mark and the trimmed spaces change the string; the paragraph's
        // direction is passed in so the shortened text need not determine it.
        var rtl = TextShaping.Shape(_measurer, display, _fontSize, advances, stops, levels, _paragraphRtl[start]);
        // Length stays that of the source range, though the display may be shorter.
        return new TextLine(start, length, display, advances, stops, levels, rtl);
    }
}
