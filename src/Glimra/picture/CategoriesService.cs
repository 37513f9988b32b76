/*
 * Turns the configured styles into the categories that screens show, keeping their order.
 * Bootstrap starts the build without waiting for it, and the build awaits the thumbnails.
 * Categories may be called before or after, since it waits on the main loop until the list exists;
 * if Bootstrap never runs, that wait does not end.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;

namespace Glimra.Picture;

public sealed class CategoriesService(CategoriesConfig categoriesConfig, MainLoop loop) : ICategoriesService
{
    private readonly MainLoop _loop = loop ?? throw new ArgumentNullException(nameof(loop));
    private readonly CategoriesConfig _categoriesConfig = categoriesConfig ?? throw new ArgumentNullException(nameof(categoriesConfig));
    /// <summary>
    /// Null means not built yet, while an empty list means built without styles. A failed build
    /// therefore still releases the waiting callers.
    /// </summary>
    private List<Category>? _categories;

    /// <summary>Builds the list at once when the thumbnails are ready, else as soon as they are.</summary>
    public void Bootstrap() => Build().Forget(nameof(CategoriesService));

    private async Task Build()
    {
        IReadOnlyList<CategoryConfig> configs;
        try
        {
            configs = await _categoriesConfig.Categories;
        }
#pragma warning disable CA1031 // without thumbnails the app goes on without styles, as with an empty list
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, "The styles could not be made; the app shows none");
            configs = [];
        }

        var categories = new List<Category>();
        foreach (var config in configs)
            categories.Add(new Category { name = config.categoryName, id = config.id, texture = config.categoryImage });
        // Assigned only once filled, because a non-null field is the signal that Categories waits
        // for.
        _categories = categories;
    }

    public async Task<IReadOnlyList<Category>> Categories()
    {
        // Screens may ask before the app-level start-up phase has built the list.
        await _loop.WaitUntil(() => _categories is not null);
        return _categories!;
    }
}
