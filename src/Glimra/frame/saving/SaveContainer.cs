/*
 * Holds one package's value, which PackageSerializer reads and sets by reflection.
 */
namespace Glimra.Frame;

public sealed class SaveContainer<T> : ISaveContainer<T>
{
    public T? Item { get; set; }
}
