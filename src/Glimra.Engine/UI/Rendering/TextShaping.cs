using System.Buffers;
using System.Globalization;

namespace Glimra.Engine.UI.Rendering;

/// <summary>Shapes a paragraph the way it is laid out: bidirectional levels first, then each run of one level shaped in its direction.</summary>
public static class TextShaping
{
    /// <summary>
    /// Fills the advance, caret stop and embedding level of every UTF-16 unit of the paragraph; returns
    /// whether it is right to left (from its first strong character unless <paramref name="baseRightToLeft"/> says).
    /// </summary>
    public static bool Shape(ITextMeasurer measurer, ReadOnlySpan<char> paragraph, float fontSize, Span<float> advances, Span<bool> caretStops, Span<byte> levels, bool? baseRightToLeft = null)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        var rtl = Bidi.ResolveLevels(paragraph, levels, baseRightToLeft);
        for (var start = 0; start < paragraph.Length;)
        {
            var end = start + 1;
            while (end < paragraph.Length && levels[end] == levels[start])
                end++;
            measurer.Shape(paragraph[start..end], fontSize, (levels[start] & 1) == 1, advances[start..end], caretStops[start..end]);
            start = end;
        }

        // The caret stops between whole characters only: a letter with its marks, an emoji with its modifiers.
        for (var i = 0; i < paragraph.Length;)
        {
            var length = Math.Max(1, StringInfo.GetNextTextElementLength(paragraph[i..]));
            caretStops.Slice(i + 1, Math.Min(length, paragraph.Length - i) - 1).Clear();
            i += length;
        }

        return rtl;
    }

    /// <summary>The width of one line of text, shaped run by run.</summary>
    public static float Width(ITextMeasurer measurer, ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty)
            return 0;
        var advances = ArrayPool<float>.Shared.Rent(text.Length);
        var stops = ArrayPool<bool>.Shared.Rent(text.Length);
        var levels = ArrayPool<byte>.Shared.Rent(text.Length);
        try
        {
            Shape(measurer, text, fontSize, advances, stops, levels);
            var width = 0f;
            for (var i = 0; i < text.Length; i++)
                width += advances[i];
            return width;
        }
        finally
        {
            ArrayPool<float>.Shared.Return(advances);
            ArrayPool<bool>.Shared.Return(stops);
            ArrayPool<byte>.Shared.Return(levels);
        }
    }
}
