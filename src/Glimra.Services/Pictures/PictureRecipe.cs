using Glimra.Services.Imaging;

namespace Glimra.Services.Pictures;

/// <summary>What makes one numbered picture: its painter, palette, seed and which of the painter's variants.</summary>
internal sealed record PictureRecipe(int Number, IPicturePainter Painter, Palette Palette, int Seed, int Variant);
