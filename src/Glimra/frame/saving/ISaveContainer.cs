namespace Glimra.Frame;

/// <summary>A named package of the saving service: one value, read and written by its user.</summary>
public interface ISaveContainer<T>
{
    T? Item { get; set; }
}
