using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.UI;

/// <summary>
/// Breaks a text into lines for a box: hard breaks at '\n', greedy wrapping at spaces (a word
/// wider than the box breaks between characters), then truncation to the lines that fit the
/// height, with "…" on a cut line. Built only when the text or the box changes.
/// </summary>
internal sealed class TextLayout
{
    public const string EllipsisMark = "\u2026";
    private const float Slack = 0.001f;

    private readonly List<(int Start, int Length)> _ranges = [];
    private readonly List<TextLine> _lines = [];
    private string _text = "";
    private float _fontSize;
    private ITextMeasurer _measurer = HeadlessTextMeasurer.Instance;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Lines before truncation: the height the text wants at this width.</summary>
    public int FullLineCount { get; private set; }

    public float LineHeight { get; private set; }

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

        var start = 0;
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

        FullLineCount = _ranges.Count;
        Truncated = false;
        if (overflow != TextOverflow.Overflow && LineHeight > 0)
        {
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
            var lineWidth = Width(lineStart, lineStart + length);
            if (overflow == TextOverflow.Ellipsis && (cut || lineWidth > width + Slack))
            {
                var shortened = Ellipsize(lineStart, length, width);
                _lines.Add(new TextLine(lineStart, length, shortened, _measurer.Measure(shortened, fontSize).X));
            }
            else
            {
                var display = lineStart == 0 && length == text.Length ? text : text.Substring(lineStart, length);
                _lines.Add(new TextLine(lineStart, length, display, lineWidth));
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
            widest = MathF.Max(widest, measurer.Measure(text.AsSpan(start, end - start), fontSize).X);
            if (newline < 0)
                return widest;
            start = newline + 1;
        }
    }

    /// <summary>The width of a part of the laid-out text (caret placement).</summary>
    public float Width(int start, int end) => end <= start ? 0 : _measurer.Measure(_text.AsSpan(start, end - start), _fontSize).X;

    private void Wrap(int start, int end, float width)
    {
        if (start == end)
        {
            _ranges.Add((start, 0));
            return;
        }

        var lineStart = start;
        while (lineStart < end)
        {
            var lastFit = -1;
            var next = lineStart;
            var pos = lineStart;
            var wordEnd = lineStart;
            while (pos < end)
            {
                wordEnd = pos;
                while (wordEnd < end && _text[wordEnd] != ' ')
                    wordEnd++;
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
                // A word wider than the box: break it where it stops fitting (at least one character).
                var count = 1;
                while (lineStart + count < wordEnd && Width(lineStart, lineStart + count + 1) <= width + Slack)
                    count++;
                _ranges.Add((lineStart, count));
                lineStart += count;
                continue;
            }

            // The last line of a paragraph keeps its trailing spaces, so a caret after them shows.
            _ranges.Add((lineStart, (next >= end ? end : lastFit) - lineStart));
            lineStart = next;
        }
    }

    private string Ellipsize(int start, int length, float width)
    {
        var mark = _measurer.Measure(EllipsisMark, _fontSize).X;
        var count = length;
        while (count > 0 && Width(start, start + count) + mark > width + Slack)
            count--;
        return string.Concat(_text.AsSpan(start, count).TrimEnd(' '), EllipsisMark);
    }
}
