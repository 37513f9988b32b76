namespace Glimra.Engine.UI;

/// <summary>
/// One laid-out line: where it starts in the source text, how many characters it covers, what is drawn
/// (<see cref="Display"/>, "…" ending a cut line), and its runs in visual order. Caret positions are
/// indices into <see cref="Display"/> (the source index minus <see cref="Start"/>); the caret sits at the
/// leading edge of the character after it, in that character's direction.
/// </summary>
internal sealed class TextLine
{
    private readonly float[] _advances;
    private readonly bool[] _stops;
    private readonly TextRun[] _runs;
    private int[]? _visualStops;

    public TextLine(int start, int length, string display, ReadOnlySpan<float> advances, ReadOnlySpan<bool> stops, Span<byte> levels, bool rightToLeft)
    {
        Start = start;
        Length = length;
        Display = display;
        RightToLeft = rightToLeft;
        _advances = advances.ToArray();
        _stops = stops.ToArray();
        var visual = new List<(int Start, int Length, bool RightToLeft)>();
        Bidi.VisualRuns(display, levels, rightToLeft, visual);
        _runs = new TextRun[visual.Count];
        var x = 0f;
        for (var i = 0; i < visual.Count; i++)
        {
            var (runStart, runLength, rtl) = visual[i];
            var width = Sum(runStart, runStart + runLength);
            var text = runLength == display.Length ? display : display.Substring(runStart, runLength);
            _runs[i] = new TextRun(runStart, runLength, text, x, width, rtl);
            x += width;
        }

        Width = x;
    }

    public int Start { get; }

    public int Length { get; }

    public string Display { get; }

    public float Width { get; }

    /// <summary>The paragraph's direction: such a line aligns to the other side.</summary>
    public bool RightToLeft { get; }

    /// <summary>The runs left to right.</summary>
    public ReadOnlySpan<TextRun> Runs => _runs;

    /// <summary>The caret's distance from the line's left at a position.</summary>
    public float CaretX(int position)
    {
        position = Math.Clamp(position, 0, Display.Length);
        if (_runs.Length == 0)
            return 0;
        var at = position < Display.Length ? position : position - 1;
        foreach (var run in _runs)
        {
            if (at < run.Start || at >= run.Start + run.Length)
                continue;
            var before = Sum(run.Start, position);
            return run.RightToLeft ? run.X + run.Width - before : run.X + before;
        }

        return RightToLeft ? 0 : Width;
    }

    /// <summary>The caret position nearest to a distance from the line's left.</summary>
    public int IndexAt(float x)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        foreach (var position in VisualStops())
        {
            var distance = MathF.Abs(CaretX(position) - x);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = position;
            }
        }

        return best;
    }

    /// <summary>The caret position one step to the left (-1) or right (+1) on screen; null at that edge of the line.</summary>
    public int? VisualNeighbour(int position, int direction)
    {
        var stops = VisualStops();
        var here = Array.IndexOf(stops, position);
        if (here < 0)
            here = Array.IndexOf(stops, IndexAt(CaretX(position)));
        var next = here + Math.Sign(direction);
        return next >= 0 && next < stops.Length ? stops[next] : null;
    }

    /// <summary>The on-screen spans (from the line's left) covering the characters between two positions; a range across directions can take several.</summary>
    public void SelectionSpans(int from, int to, List<(float Left, float Right)> spans)
    {
        foreach (var run in _runs)
        {
            var start = Math.Max(from, run.Start);
            var end = Math.Min(to, run.Start + run.Length);
            if (end <= start)
                continue;
            var a = Sum(run.Start, start);
            var b = Sum(run.Start, end);
            spans.Add(run.RightToLeft ? (run.X + run.Width - b, run.X + run.Width - a) : (run.X + a, run.X + b));
        }
    }

    /// <summary>The width of the characters between two positions, in logical order.</summary>
    public float Sum(int from, int to)
    {
        var sum = 0f;
        for (var i = Math.Max(0, from); i < Math.Min(to, _advances.Length); i++)
            sum += _advances[i];
        return sum;
    }

    /// <summary>
    /// Every caret position once, left to right: a run's stops in its direction. A position where two runs
    /// meet shows at one place only, the one <see cref="CaretX"/> gives, so moving never loops.
    /// </summary>
    private int[] VisualStops()
    {
        if (_visualStops is not null)
            return _visualStops;
        var order = new List<int>(Display.Length + 1);
        foreach (var run in _runs)
        {
            for (var k = 0; k <= run.Length; k++)
            {
                var position = run.RightToLeft ? run.Start + run.Length - k : run.Start + k;
                if (position < Display.Length && !_stops[position])
                    continue;
                var x = run.RightToLeft ? run.X + run.Width - Sum(run.Start, position) : run.X + Sum(run.Start, position);
                if (MathF.Abs(x - CaretX(position)) > 0.001f || order.Contains(position))
                    continue;
                order.Add(position);
            }
        }

        if (order.Count == 0)
            order.Add(0);
        return _visualStops = [.. order];
    }
}
