using System.Numerics;
using Raylib_cs;

namespace Glimra.Desktop.Rendering;

/// <summary>Where a glyph sits in its atlas and how it is placed against the pen, in atlas pixels.</summary>
internal readonly record struct Glyph(Rectangle Source, Vector2 Offset, float Advance);
