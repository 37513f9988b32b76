namespace Glimra.Picture;

/// <summary>The style categories the user picks from.</summary>
public interface ICategoriesService
{
    /// <summary>Builds the list from the build's configuration; called once, at the app-level start-up phase.</summary>
    void Bootstrap();

    /// <summary>Finishes with the list once it exists: the same list every time, in configuration order.</summary>
    Task<IReadOnlyList<Category>> Categories();
}
