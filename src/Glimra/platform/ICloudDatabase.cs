namespace Glimra.Platform;

/// <summary>The cloud realtime database: one JSON tree that the app and the backend share.</summary>
public interface ICloudDatabase
{
    /// <summary>The root of the tree; locations below it are reached with <see cref="ICloudDatabaseReference.Child"/>.</summary>
    ICloudDatabaseReference RootReference { get; }
}
