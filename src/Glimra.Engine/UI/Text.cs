using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.Layout;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.UI;

/// <summary>
/// Text in the rectangle: font size in canvas units, colour, 9-way alignment, wrapping at the
/// width, and overflow handling for the height. The lines are measured with the backend's metrics
/// and kept until the text, its settings or the rectangle's size change, so a steady frame only
/// draws cached strings.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private readonly TextLayout _layout = new();
    private string _value = "";
    private float _fontSize = 36;
    private bool _wordWrap = true;
    private TextOverflow _overflow;
    private float _lineSpacing = 1;
    private bool _layoutValid;
    private Vector2 _layoutSize;
    private float _preferredWidth = -1;
    private ITextMeasurer? _measurer;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (string.Equals(_value, value, StringComparison.Ordinal))
                return;
            _value = value;
            Invalidate();
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WordWrap
    {
        get => _wordWrap;
        set => Set(ref _wordWrap, value);
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set => Set(ref _overflow, value);
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>The lines as drawn (wrapped, truncated, with "…" where cut).</summary>
    public int LineCount => Layout().Lines.Count;

    public bool IsTruncated => Layout().Truncated;

    public float PreferredWidth => _preferredWidth >= 0 ? _preferredWidth : _preferredWidth = TextLayout.PreferredWidth(_value, _fontSize, Measurer);

    /// <summary>The height of every line at the current width, truncation aside.</summary>
    public float PreferredHeight
    {
        get
        {
            var layout = Layout();
            return layout.FullLineCount * layout.LineHeight;
        }
    }

    float ILayoutElement.MinWidth => 0;

    float ILayoutElement.FlexibleWidth => -1;

    float ILayoutElement.MinHeight => 0;

    float ILayoutElement.FlexibleHeight => -1;

    int ILayoutElement.LayoutPriority => 0;

    internal ITextMeasurer Measurer
    {
        get
        {
            if (_measurer is not null)
                return _measurer;
            var system = UISystem.Of(Loop);
            if (system is null)
                return HeadlessTextMeasurer.Instance;
            return _measurer = system.TextMeasurer;
        }
    }

    /// <summary>Shifts the drawn text inside its rectangle (a single-line field scrolled to its caret).</summary>
    internal Vector2 ScrollOffset { get; set; }

    internal float LineHeight => Layout().LineHeight;

    public string GetLine(int index) => Layout().Lines[index].Display;

    /// <summary>Local position (relative to the pivot, scroll offset aside) of the top of the caret before a character.</summary>
    internal Vector2 CaretPosition(int index)
    {
        var layout = Layout();
        var rect = RectTransform.Rect;
        if (layout.Lines.Count == 0)
        {
            var horizontal = Bidi.StartsRightToLeft(_value) ? 1 - Alignment.Horizontal() : Alignment.Horizontal();
            return new Vector2(rect.X + (rect.Width * horizontal), rect.YMax - ((rect.Height - layout.LineHeight) * Alignment.FromTop()));
        }

        var line = LineOf(layout, index);
        var top = BlockTop(layout, rect) - (line * layout.LineHeight);
        var entry = layout.Lines[line];
        return new Vector2(LineLeft(entry, rect) + entry.CaretX(index - entry.Start), top);
    }

    /// <summary>
    /// The index the caret goes to when moved one step left (-1) or right (+1) on screen: across a
    /// right-to-left run that is backwards in the text. Past a line's edge it goes to the line before or
    /// after in reading order.
    /// </summary>
    internal int VisualNeighbour(int index, int direction)
    {
        var layout = Layout();
        if (layout.Lines.Count == 0)
            return 0;
        var line = LineOf(layout, index);
        var entry = layout.Lines[line];
        if (entry.VisualNeighbour(index - entry.Start, direction) is { } position)
            return entry.Start + position;
        var forward = (direction > 0) != entry.RightToLeft;
        if (forward)
            return line + 1 < layout.Lines.Count ? layout.Lines[line + 1].Start : _value.Length;
        return line > 0 ? layout.Lines[line - 1].Start + layout.Lines[line - 1].Length : 0;
    }

    /// <summary>The local rectangles (scroll offset aside) that show the characters between two indices as selected.</summary>
    internal void SelectionRects(int from, int to, List<Rect> rects)
    {
        var layout = Layout();
        if (layout.Lines.Count == 0 || to <= from)
            return;
        var rect = RectTransform.Rect;
        var spans = new List<(float Left, float Right)>();
        for (var line = LineOf(layout, from); line <= LineOf(layout, to); line++)
        {
            var entry = layout.Lines[line];
            spans.Clear();
            entry.SelectionSpans(from - entry.Start, to - entry.Start, spans);
            var top = BlockTop(layout, rect) - (line * layout.LineHeight);
            var left = LineLeft(entry, rect);
            foreach (var (a, b) in spans)
                rects.Add(new Rect(left + a, top - layout.LineHeight, b - a, layout.LineHeight));
        }
    }

    /// <summary>The line a character index is on.</summary>
    internal int LineOfIndex(int index) => LineOf(Layout(), index);

    /// <summary>The character index nearest to a local point (relative to the pivot, scroll offset aside).</summary>
    internal int IndexAt(Vector2 local)
    {
        var layout = Layout();
        if (layout.Lines.Count == 0)
            return 0;
        var rect = RectTransform.Rect;
        var line = (int)MathF.Floor((BlockTop(layout, rect) - local.Y) / layout.LineHeight);
        var entry = layout.Lines[Math.Clamp(line, 0, layout.Lines.Count - 1)];
        return entry.Start + Math.Min(entry.Length, entry.IndexAt(local.X - LineLeft(entry, rect)));
    }

    protected override void OnEnable() => MarkLayout();

    protected override void OnDraw(DrawContext context, Rect screenRect, Color color)
    {
        var layout = Layout();
        var lines = layout.Lines;
        if (lines.Count == 0)
            return;
        var rt = RectTransform;
        var rect = rt.Rect;
        var scale = rt.WorldScale;
        var origin = rt.WorldPivot;
        var fontPixels = context.ToPixels(_fontSize * scale.Y);
        var top = BlockTop(layout, rect) + ScrollOffset.Y;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Display.Length == 0)
                continue;
            var left = LineLeft(line, rect) + ScrollOffset.X;
            foreach (var run in line.Runs)
            {
                var local = new Vector2(left + run.X, top - (i * layout.LineHeight));
                var screen = context.ToScreen(origin + (local * scale));
                context.Renderer.DrawText(run.Text, screen.X, screen.Y, fontPixels, color, run.RightToLeft);
            }
        }
    }

    private TextLayout Layout()
    {
        var size = RectTransform.Rect.Size;
        if (!_layoutValid || size != _layoutSize)
        {
            _layout.Build(_value, _fontSize, size.X, size.Y, _wordWrap, _overflow, _lineSpacing, Measurer);
            _layoutSize = size;
            _layoutValid = true;
        }

        return _layout;
    }

    private static int LineOf(TextLayout layout, int index)
    {
        var lines = layout.Lines;
        for (var i = lines.Count - 1; i > 0; i--)
        {
            if (index >= lines[i].Start)
                return i;
        }

        return 0;
    }

    private float BlockTop(TextLayout layout, Rect rect)
    {
        var block = layout.Lines.Count * layout.LineHeight;
        return rect.YMax - ((rect.Height - block) * Alignment.FromTop());
    }

    /// <summary>A right-to-left paragraph aligns to the other side: left and right mean start and end.</summary>
    private float LineLeft(TextLine line, Rect rect)
    {
        var horizontal = line.RightToLeft ? 1 - Alignment.Horizontal() : Alignment.Horizontal();
        return rect.X + ((rect.Width - line.Width) * horizontal);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Invalidate();
    }

    private void Invalidate()
    {
        _layoutValid = false;
        _preferredWidth = -1;
        MarkLayout();
    }

    private void MarkLayout()
    {
        if (IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }
}
