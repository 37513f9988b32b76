namespace Glimra.Picture;

/// <summary>The styles the build ships, in the order the user sees them.</summary>
public sealed class CategoriesConfig(IEnumerable<CategoryConfig> categories)
{
    private readonly List<CategoryConfig> _categories = [.. categories ?? throw new ArgumentNullException(nameof(categories))];

    public IReadOnlyList<CategoryConfig> Categories => _categories;
}
