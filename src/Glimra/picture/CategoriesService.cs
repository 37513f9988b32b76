using Glimra.Engine.Loop;

namespace Glimra.Picture;

public sealed class CategoriesService(CategoriesConfig categoriesConfig) : ICategoriesService
{
    private readonly CategoriesConfig _categoriesConfig = categoriesConfig ?? throw new ArgumentNullException(nameof(categoriesConfig));
    private List<Category>? _categories;

    public void Bootstrap()
    {
        var categories = new List<Category>();
        foreach (var config in _categoriesConfig.Categories)
            categories.Add(new Category { name = config.categoryName, id = config.id, texture = config.categoryImage });
        _categories = categories;
    }

    public async Task<IReadOnlyList<Category>> Categories()
    {
        // Screens may ask before the app-level start-up phase has built the list.
        await MainLoop.Current.WaitUntil(() => _categories is not null);
        return _categories!;
    }
}
