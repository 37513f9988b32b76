using Glimra.Services.Imaging;
using Glimra.Services.Pictures.Painters;

namespace Glimra.Services.Pictures;

/// <summary>
/// The 24 ready-made pictures: eight painters, three variants each, numbered so that neighbours
/// differ (picture n is painter (n - 1) mod 8, variant (n - 1) div 8).
/// </summary>
internal static class PictureCatalog
{
    public const int Count = 24;

    /// <summary>The size of the served pictures.</summary>
    public const int Size = 1024;

    /// <summary>Goes up whenever a painter changes, so cached files of older paintings are not served.</summary>
    public const int Version = 1;

    public static readonly IReadOnlyList<IPicturePainter> Painters =
    [
        new FlowFieldPainter(),
        new StainedGlassPainter(),
        new LandscapePainter(),
        new FractalPainter(),
        new NebulaPainter(),
        new BauhausPainter(),
        new AuroraPainter(),
        new MarblingPainter(),
    ];

    private static readonly Palette[][] _palettes =
    [
        [Palettes.Neon, Palettes.Ember, Palettes.Glacier],
        [Palettes.Tropic, Palettes.Ocean, Palettes.Dusk],
        [Palettes.Dusk, Palettes.Peach, Palettes.Fjord],
        [Palettes.Neon, Palettes.Ocean, Palettes.Ember],
        [Palettes.Glimra, Palettes.Dusk, Palettes.Glacier],
        [Palettes.Bauhaus, Palettes.Memphis, Palettes.Sage],
        [Palettes.Aurora, Palettes.Glacier, Palettes.Dusk],
        [Palettes.Marble, Palettes.Sorbet, Palettes.Indigo],
    ];

    public static PictureRecipe Recipe(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, Count);
        var painter = (number - 1) % Painters.Count;
        var variant = (number - 1) / Painters.Count;
        return new PictureRecipe(number, Painters[painter], _palettes[painter][variant], 1000 + (number * 7919), variant);
    }

    /// <summary>Paints picture <paramref name="number"/> at <paramref name="size"/> pixels square.</summary>
    public static PixelCanvas Paint(int number, int size = Size, CancellationToken cancellation = default)
    {
        var recipe = Recipe(number);
        var canvas = new PixelCanvas(size, size) { Cancellation = cancellation };
        recipe.Painter.Paint(canvas, recipe);
        return canvas;
    }

    /// <summary>Picture <paramref name="number"/> as PNG bytes.</summary>
    public static byte[] RenderPng(int number, int size = Size, CancellationToken cancellation = default) =>
        PngFiles.Encode(Paint(number, size, cancellation));
}
