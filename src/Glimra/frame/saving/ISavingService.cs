namespace Glimra.Frame;

/// <summary>Named packages of serialized objects, kept between runs.</summary>
public interface ISavingService
{
    /// <summary>Loads the stored packages; later calls do nothing.</summary>
    void Bootstrap();

    /// <summary>
    /// The package under the key, created empty when there is none; nothing when the stored package
    /// holds another type or failed to load.
    /// </summary>
    ISaveContainer<T>? GetPackage<T>(string packageKey);

    /// <summary>Stores every package and flushes the store to disk.</summary>
    void Save();
}
