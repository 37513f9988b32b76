namespace Glimra.Desktop.Rendering;

/// <summary>The codepoints a face of the text font can rasterise: the scripts of European languages and the punctuation the app writes.</summary>
internal static class GlyphRanges
{
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x20, 0x7E),     // ASCII
        (0xA0, 0xFF),     // Latin-1
        (0x100, 0x17F),   // Latin Extended-A
        (0x180, 0x24F),   // Latin Extended-B (Romanian, Croatian digraphs)
        (0x370, 0x3FF),   // Greek
        (0x400, 0x4FF),   // Cyrillic
        (0x2010, 0x2027), // dashes, quotes, bullet, ellipsis
        (0x2030, 0x203A), // per mille, primes, angle quotes
        (0x20AC, 0x20AC), // euro
        (0x2122, 0x2122), // trade mark
        (0x2190, 0x2193), // arrows
        (0x2212, 0x2212), // minus
        (0x2605, 0x2606), // stars
        (0x2713, 0x2717), // check and cross marks
        (0xFFFD, 0xFFFD), // replacement character
    ];

    public static int[] Codepoints { get; } = Build();

    private static int[] Build()
    {
        var codepoints = new List<int>();
        foreach (var (first, last) in Ranges)
        {
            for (var c = first; c <= last; c++)
                codepoints.Add(c);
        }

        return [.. codepoints];
    }
}
