namespace Glimra.Platform;

/// <summary>The cloud file store: files under slash-separated names, each with a download address.</summary>
public interface ICloudFileStore
{
    /// <summary>The root of the store; files are reached with <see cref="ICloudFileReference.Child"/>.</summary>
    ICloudFileReference RootReference { get; }
}
