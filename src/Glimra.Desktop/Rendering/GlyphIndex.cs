namespace Glimra.Desktop.Rendering;

/// <summary>Codepoint → glyph slot, shared by every size of a font: a slot is the codepoint's place in the list the font may load.</summary>
internal sealed class GlyphIndex
{
    private const int DirectLimit = 0x530;
    private readonly int[] _direct = new int[DirectLimit];
    private readonly Dictionary<int, int> _others = [];
    private readonly int _missing;

    public GlyphIndex(IReadOnlyList<int> codepoints)
    {
        Codepoints = codepoints;
        Array.Fill(_direct, -1);
        for (var i = 0; i < codepoints.Count; i++)
        {
            var codepoint = codepoints[i];
            if (codepoint is >= 0 and < DirectLimit)
                _direct[codepoint] = i;
            else
                _others[codepoint] = i;
        }

        _missing = Find(0xFFFD) ?? Find('?') ?? 0;
    }

    /// <summary>The codepoint of each slot.</summary>
    public IReadOnlyList<int> Codepoints { get; }

    /// <summary>The slot of the codepoint, or of the replacement glyph when the font lacks it.</summary>
    public int this[int codepoint] => Find(codepoint) ?? _missing;

    private int? Find(int codepoint)
    {
        if (codepoint is >= 0 and < DirectLimit)
            return _direct[codepoint] is var slot and >= 0 ? slot : null;
        return _others.TryGetValue(codepoint, out var other) ? other : null;
    }
}
