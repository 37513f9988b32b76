namespace Glimra.Desktop.Rendering;

/// <summary>
/// One glyph of a shaped run, positioned in em units from the run's left end along the baseline (y grows
/// down). A null <see cref="Source"/> is a character no face has: it is drawn as a box <see cref="Advance"/> wide.
/// </summary>
internal readonly record struct ShapedGlyph(FontSource? Source, uint Id, float X, float Y, float Advance);
