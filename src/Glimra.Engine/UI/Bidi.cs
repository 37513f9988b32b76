using System.Globalization;
using System.Text;

namespace Glimra.Engine.UI;

/// <summary>
/// The Unicode bidirectional algorithm for one paragraph without explicit embeddings: the paragraph's
/// direction from its first strong character, weak and neutral types resolved against their
/// neighbours, embedding levels, and per line the reset of trailing white space and the visual
/// order of its runs.
/// </summary>
internal static class Bidi
{
    /// <summary>Resolves the embedding level of every UTF-16 unit; returns whether the paragraph is right to left.</summary>
    /// <param name="baseRightToLeft">The paragraph direction to use; null takes it from the first strong character.</param>
    public static bool ResolveLevels(ReadOnlySpan<char> text, Span<byte> levels, bool? baseRightToLeft = null)
    {
        var types = text.Length <= 256 ? stackalloc BidiClass[text.Length] : new BidiClass[text.Length];
        Classify(text, types);
        var rtl = baseRightToLeft ?? FirstStrongIsRightToLeft(types);
        var level = (byte)(rtl ? 1 : 0);
        var edge = rtl ? BidiClass.R : BidiClass.L;

        // W1: a mark (and a boundary neutral) takes the type before it.
        for (var i = 0; i < types.Length; i++)
        {
            if (types[i] is BidiClass.NSM or BidiClass.BN)
                types[i] = i == 0 ? edge : types[i - 1];
        }

        // W2, W3: digits after an Arabic letter are Arabic digits; Arabic letters are right to left.
        var lastStrong = edge;
        for (var i = 0; i < types.Length; i++)
        {
            switch (types[i])
            {
                case BidiClass.L or BidiClass.R:
                    lastStrong = types[i];
                    break;
                case BidiClass.AL:
                    lastStrong = BidiClass.AL;
                    types[i] = BidiClass.R;
                    break;
                case BidiClass.EN when lastStrong == BidiClass.AL:
                    types[i] = BidiClass.AN;
                    break;
            }
        }

        // W4: one separator between two numbers of the same kind joins them.
        for (var i = 1; i < types.Length - 1; i++)
        {
            var (before, after) = (types[i - 1], types[i + 1]);
            if (types[i] == BidiClass.ES && before == BidiClass.EN && after == BidiClass.EN)
                types[i] = BidiClass.EN;
            else if (types[i] == BidiClass.CS && before == after && before is BidiClass.EN or BidiClass.AN)
                types[i] = before;
        }

        // W5: terminators next to a European number belong to it.
        for (var i = 0; i < types.Length; i++)
        {
            if (types[i] != BidiClass.ET)
                continue;
            var end = i;
            while (end < types.Length && types[end] == BidiClass.ET)
                end++;
            if ((i > 0 && types[i - 1] == BidiClass.EN) || (end < types.Length && types[end] == BidiClass.EN))
                types[i..end].Fill(BidiClass.EN);
            i = end - 1;
        }

        // W6: other separators and terminators are neutral. W7: European numbers after a left-to-right letter are left to right.
        lastStrong = edge;
        for (var i = 0; i < types.Length; i++)
        {
            if (types[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS)
                types[i] = BidiClass.ON;
            else if (types[i] is BidiClass.L or BidiClass.R)
                lastStrong = types[i];
            else if (types[i] == BidiClass.EN && lastStrong == BidiClass.L)
                types[i] = BidiClass.L;
        }

        // N1, N2: neutrals between two of the same direction take it (numbers count as right to left), others the paragraph's.
        for (var i = 0; i < types.Length; i++)
        {
            if (!IsNeutral(types[i]))
                continue;
            var end = i;
            while (end < types.Length && IsNeutral(types[end]))
                end++;
            var before = i == 0 ? edge : Strength(types[i - 1]);
            var after = end == types.Length ? edge : Strength(types[end]);
            types[i..end].Fill(before == after ? before : edge);
            i = end - 1;
        }

        // I1, I2: levels from the resolved types.
        for (var i = 0; i < types.Length; i++)
        {
            levels[i] = (rtl, types[i]) switch
            {
                (false, BidiClass.R) => 1,
                (false, BidiClass.AN or BidiClass.EN) => 2,
                (true, BidiClass.L or BidiClass.EN or BidiClass.AN) => 2,
                _ => level,
            };
        }

        return rtl;
    }

    /// <summary>
    /// The runs of one line in visual order, left to right, as (start, length, right to left) within the line;
    /// white space at the line's end takes the paragraph's level first.
    /// </summary>
    public static void VisualRuns(ReadOnlySpan<char> line, Span<byte> levels, bool paragraphRightToLeft, List<(int Start, int Length, bool RightToLeft)> runs)
    {
        runs.Clear();
        var level = (byte)(paragraphRightToLeft ? 1 : 0);
        for (var i = line.Length - 1; i >= 0 && IsTrailingSpace(line[i]); i--)
            levels[i] = level;

        var runLevels = new List<byte>();
        for (var i = 0; i < line.Length;)
        {
            var end = i + 1;
            while (end < line.Length && levels[end] == levels[i])
                end++;
            runs.Add((i, end - i, (levels[i] & 1) == 1));
            runLevels.Add(levels[i]);
            i = end;
        }

        if (runLevels.Count == 0)
            return;

        // L2: from the highest level down to the lowest odd one, reverse every sequence of runs at that level or above.
        var highest = runLevels.Max();
        var lowestOdd = (byte)(runLevels.Min() | 1);
        for (var at = highest; at >= lowestOdd; at--)
        {
            for (var i = 0; i < runs.Count; i++)
            {
                if (runLevels[i] < at)
                    continue;
                var end = i;
                while (end < runs.Count && runLevels[end] >= at)
                    end++;
                runs.Reverse(i, end - i);
                runLevels.Reverse(i, end - i);
                i = end;
            }
        }
    }

    public static BidiClass ClassOf(int codepoint)
    {
        switch (codepoint)
        {
            case '\n' or '\r' or 0x1C or 0x1D or 0x1E or 0x85 or 0x2029:
                return BidiClass.B;
            case '\t' or 0x0B or 0x1F:
                return BidiClass.S;
            case ' ' or 0x0C or 0x1680 or 0x2028 or 0x205F or 0x3000 or (>= 0x2000 and <= 0x200A):
                return BidiClass.WS;
            case 0x200E:
                return BidiClass.L;
            case 0x200F:
                return BidiClass.R;
            case 0x061C:
                return BidiClass.AL;
            case '+' or '-' or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D:
                return BidiClass.ES;
            case '#' or '%' or 0xB0 or 0xB1 or 0x066A or (>= 0x2030 and <= 0x2034) or 0x2213 or 0xFF03 or 0xFF05:
                return BidiClass.ET;
            case ',' or '.' or '/' or ':' or 0xA0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CS;
            case (>= '0' and <= '9') or 0xB2 or 0xB3 or 0xB9 or 0x2070 or (>= 0x2074 and <= 0x2079) or (>= 0x2080 and <= 0x2089) or (>= 0x06F0 and <= 0x06F9) or (>= 0xFF10 and <= 0xFF19):
                return BidiClass.EN;
            case (>= 0x0660 and <= 0x0669) or 0x066B or 0x066C or (>= 0x0600 and <= 0x0605) or 0x06DD:
                return BidiClass.AN;
            case 0xAD or (>= 0x200B and <= 0x200D) or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x206F) or 0xFEFF:
                return BidiClass.BN;
        }

        if (!Rune.IsValid(codepoint))
            return BidiClass.ON;
        var category = Rune.GetUnicodeCategory(new Rune(codepoint));
        switch (category)
        {
            case UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark:
                return BidiClass.NSM;
            case UnicodeCategory.CurrencySymbol:
                return BidiClass.ET;
            case UnicodeCategory.Control or UnicodeCategory.Format:
                return BidiClass.BN;
            case UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber:
                return RightToLeftScript(codepoint) ?? BidiClass.L;
            case UnicodeCategory.OtherNumber:
                return RightToLeftScript(codepoint) ?? BidiClass.ON;
            default:
                return BidiClass.ON;
        }
    }

    /// <summary>Whether the first strong character of the text is right to left.</summary>
    public static bool StartsRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var type = ClassOf(rune.Value);
            if (type == BidiClass.L)
                return false;
            if (type is BidiClass.R or BidiClass.AL)
                return true;
        }

        return false;
    }

    private static BidiClass? RightToLeftScript(int codepoint) => codepoint switch
    {
        (>= 0x0590 and <= 0x05FF) or (>= 0x07C0 and <= 0x085F) or (>= 0xFB1D and <= 0xFB4F) => BidiClass.R,
        (>= 0x0600 and <= 0x07BF) or (>= 0x0860 and <= 0x08FF) or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF) => BidiClass.AL,
        (>= 0x10D00 and <= 0x10D3F) or (>= 0x10F30 and <= 0x10F6F) or (>= 0x1EC70 and <= 0x1EEFF) => BidiClass.AL,
        (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EFFF) => BidiClass.R,
        _ => null,
    };

    private static void Classify(ReadOnlySpan<char> text, Span<BidiClass> types)
    {
        for (var i = 0; i < text.Length; i++)
        {
            // A pair's second half shares the type of its first.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                types[i] = types[i + 1] = ClassOf(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else
            {
                types[i] = char.IsSurrogate(text[i]) ? BidiClass.ON : ClassOf(text[i]);
            }
        }
    }

    private static bool FirstStrongIsRightToLeft(ReadOnlySpan<BidiClass> types)
    {
        foreach (var type in types)
        {
            if (type == BidiClass.L)
                return false;
            if (type is BidiClass.R or BidiClass.AL)
                return true;
        }

        return false;
    }

    private static bool IsNeutral(BidiClass type) => type is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON;

    private static BidiClass Strength(BidiClass type) => type is BidiClass.EN or BidiClass.AN ? BidiClass.R : type;

    private static bool IsTrailingSpace(char c) => ClassOf(c) is BidiClass.WS or BidiClass.S or BidiClass.B or BidiClass.BN;
}
