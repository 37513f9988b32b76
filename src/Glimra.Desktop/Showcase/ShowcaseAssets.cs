/*
 * Makes every texture as soon as it is constructed and owns them until Dispose, so whatever draws
 * them should be gone by then.
 */
using Glimra.Engine.Media;

namespace Glimra.Desktop.Showcase;

/// <summary>The textures the showcase made; freed with it.</summary>
internal sealed class ShowcaseAssets : IDisposable
{
    public const int StyleCount = 12;

    public Texture Landscape { get; } = ShowcaseTextures.Landscape(540, 420);

    /// <summary>
    /// Spread into a list at once: a lazy query would make new textures each time it was
    /// enumerated.
    /// </summary>
    public IReadOnlyList<Texture> Thumbnails { get; } =
        [.. Enumerable.Range(0, StyleCount).Select(i => ShowcaseTextures.StyleThumbnail(i, 200, 200))];

    public void Dispose()
    {
        Landscape.Dispose();
        foreach (var thumbnail in Thumbnails)
            thumbnail.Dispose();
    }
}
