namespace Glimra.Desktop.Rendering;

/// <summary>Vertical metrics of a font in em units. The UI sizes text by the em; a line's box is ascent − descent.</summary>
internal readonly record struct FontMetrics(float Ascent, float Descent, float LineGap)
{
    /// <summary>For a font without readable tables (the built-in bitmap font): the box is the em.</summary>
    public static readonly FontMetrics Unit = new(0.8f, -0.2f, 0f);

    /// <summary>Height of the ascent-to-descent box per em.</summary>
    public float BoxPerEm => Ascent - Descent;

    /// <summary>Distance between baselines per em.</summary>
    public float LinePerEm => Ascent - Descent + LineGap;
}
