using System.Numerics;
using Raylib_cs;

namespace Glimra.Desktop.Rendering;

/// <summary>Where a glyph's image sits in its atlas and where its top-left corner goes from the pen on the baseline, in atlas pixels. An empty source has no ink.</summary>
internal readonly record struct Glyph(Rectangle Source, Vector2 Offset);
