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
        var line = LineOf(layout, index);
        var rect = RectTransform.Rect;
        if (layout.Lines.Count == 0)
            return new Vector2(rect.X + (rect.Width * Alignment.Horizontal()), rect.YMax - ((rect.Height - layout.LineHeight) * Alignment.FromTop()));
        var top = BlockTop(layout, rect) - (line * layout.LineHeight);
        var entry = layout.Lines[line];
        var x = LineLeft(entry, rect) + layout.Width(entry.Start, Math.Min(index, entry.Start + entry.Length));
        return new Vector2(x, top);
    }

    /// <summary>Where a laid-out line starts in <see cref="Value"/> and how many characters it covers.</summary>
    internal (int Start, int Length) LineRange(int line)
    {
        var lines = Layout().Lines;
        if (lines.Count == 0)
            return (0, 0);
        var entry = lines[Math.Clamp(line, 0, lines.Count - 1)];
        return (entry.Start, entry.Length);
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
        var x = local.X - LineLeft(entry, rect);
        var best = entry.Start;
        for (var i = 1; i <= entry.Length; i++)
        {
            var left = layout.Width(entry.Start, entry.Start + i - 1);
            var right = layout.Width(entry.Start, entry.Start + i);
            if (x < (left + right) / 2)
                break;
            best = entry.Start + i;
        }

        return best;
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
            var local = new Vector2(LineLeft(line, rect) + ScrollOffset.X, top - (i * layout.LineHeight));
            var screen = context.ToScreen(origin + (local * scale));
            context.Renderer.DrawText(line.Display, screen.X, screen.Y, fontPixels, color);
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

    private float LineLeft(TextLine line, Rect rect) => rect.X + ((rect.Width - line.Width) * Alignment.Horizontal());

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
