namespace Glimra.Picture;

/// <summary>The styles the build ships, in the order the user sees them; their thumbnails may still be in the making.</summary>
public sealed class CategoriesConfig
{
    public CategoriesConfig(IEnumerable<CategoryConfig> categories)
        : this(Task.FromResult<IReadOnlyList<CategoryConfig>>([.. categories ?? throw new ArgumentNullException(nameof(categories))]))
    {
    }

    /// <param name="categories">Finishes with the styles once their thumbnails exist.</param>
    public CategoriesConfig(Task<IReadOnlyList<CategoryConfig>> categories) =>
        Categories = categories ?? throw new ArgumentNullException(nameof(categories));

    public Task<IReadOnlyList<CategoryConfig>> Categories { get; }
}
