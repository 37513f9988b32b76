namespace Glimra.Platform;

/// <summary>
/// A file (or folder) in the cloud file store. Every operation completes on the main loop; a
/// failed one fails its task with a <see cref="CloudRequestException"/>.
/// </summary>
public interface ICloudFileReference
{
    /// <summary>The file's name in the store, segments joined with "/"; empty for the root.</summary>
    string Path { get; }

    /// <summary>The name below this one; <paramref name="path"/> may hold several segments separated by "/".</summary>
    /// <exception cref="ArgumentException">A segment is empty, "." or "..", or holds a control character or a backslash.</exception>
    ICloudFileReference Child(string path);

    /// <summary>Uploads the bytes as the file's content, replacing what was there.</summary>
    /// <param name="transfer">Follows the upload and can stop it; none when null.</param>
    Task PutBytes(byte[] bytes, CloudTransfer? transfer = null);

    /// <summary>The address anyone holding it can download the file from; it carries an access token.</summary>
    /// <param name="transfer">The upload this request is part of, which can stop it; none when null.</param>
    Task<string> GetDownloadUrl(CloudTransfer? transfer = null);

    /// <summary>The names of every file under this folder, at any depth, in name order.</summary>
    Task<IReadOnlyList<string>> ListAll();

    /// <summary>Deletes the file; one that is already gone counts as deleted.</summary>
    Task Delete();
}
