namespace Glimra.Platform;

/// <summary>
/// A location in the cloud database. Every operation completes on the main loop; a failed one
/// (no network, a refused request) fails its task with a <see cref="CloudRequestException"/>.
/// </summary>
public interface ICloudDatabaseReference
{
    /// <summary>The location's keys from the root, joined with "/"; empty for the root.</summary>
    string Path { get; }

    /// <summary>The location below this one; <paramref name="path"/> may hold several keys separated by "/".</summary>
    /// <exception cref="ArgumentException">A key is empty or holds a character keys may not hold.</exception>
    ICloudDatabaseReference Child(string path);

    /// <summary>Reads the value once.</summary>
    Task<CloudDataSnapshot> GetValue();

    /// <summary>Replaces the value with a text, a boolean, a number, or nothing (null removes it).</summary>
    /// <exception cref="ArgumentException">The value is of another type.</exception>
    Task SetValue(object? value);

    /// <summary>
    /// Follows the value: <paramref name="changed"/> gets the whole value first and again after each
    /// change, on the main loop. Completes when the database ends the stream (or
    /// <paramref name="stop"/> ends it); fails with a <see cref="CloudRequestException"/> when the
    /// stream cannot be opened or breaks.
    /// </summary>
    Task Listen(Action<CloudDataSnapshot> changed, CancellationToken stop);

    /// <summary>Replaces the value with the JSON given as text.</summary>
    /// <exception cref="ArgumentException">The text is not JSON.</exception>
    Task SetRawJsonValue(string json);
}
