namespace Glimra.Desktop.Rendering;

/// <summary>A run of one direction shaped once at an em of 1: glyphs left to right, and each UTF-16 unit's share of the advance.</summary>
internal sealed class ShapedRun(ShapedGlyph[] glyphs, float[] advances, bool[] caretStops)
{
    public ShapedGlyph[] Glyphs { get; } = glyphs;

    /// <summary>Per UTF-16 unit: its cluster's advance on the first unit of the cluster, 0 on the others.</summary>
    public float[] Advances { get; } = advances;

    public bool[] CaretStops { get; } = caretStops;

    public float Width { get; } = advances.Sum();
}
