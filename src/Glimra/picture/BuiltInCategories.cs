using Glimra.Engine.Loop;

namespace Glimra.Picture;

/// <summary>The styles this build ships, each with a thumbnail painted at start.</summary>
public static class BuiltInCategories
{
    /// <summary>
    /// The styles, their thumbnails painted on the thread pool from now on: off the main thread, the
    /// painting overlaps the rest of the start-up. The loop tracks it, so a virtual clock waits for it.
    /// </summary>
    public static CategoriesConfig Create(MainLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return new CategoriesConfig(loop.TrackExternal(Task.Run(Paint)));
    }

    private static IReadOnlyList<CategoryConfig> Paint() =>
    [
        Style(1, "Anime", StyleThumbnails.Anime()),
        Style(2, "Watercolor", StyleThumbnails.Watercolor()),
        Style(3, "Cyberpunk", StyleThumbnails.Cyberpunk()),
        Style(4, "Oil painting", StyleThumbnails.OilPainting()),
        Style(5, "Pixel art", StyleThumbnails.PixelArt()),
        Style(6, "Sketch", StyleThumbnails.Sketch()),
        Style(7, "3D render", StyleThumbnails.Render3D()),
        Style(8, "Fantasy", StyleThumbnails.Fantasy()),
    ];

    private static CategoryConfig Style(int id, string name, Engine.Media.Texture thumbnail) =>
        new() { id = id, categoryName = name, categoryImage = thumbnail };
}
