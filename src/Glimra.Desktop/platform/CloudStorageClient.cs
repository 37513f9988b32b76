using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>
/// The cloud file store over the storage REST protocol of one bucket: an upload is a POST of the
/// bytes to "&lt;bucket address&gt;/o?name=&lt;name&gt;", the metadata of a file (with its download
/// tokens) a GET of "&lt;bucket address&gt;/o/&lt;escaped name&gt;", and its download address that
/// plus "?alt=media&amp;token=&lt;token&gt;". Works the same against the studio services and a real bucket.
/// </summary>
public sealed class CloudStorageClient : ICloudFileStore
{
    /// <summary>How long one request may take unless told otherwise; uploads of photos take a while on a slow line.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    /// <param name="bucketUrl">The storage API root followed by the bucket, such as "https://firebasestorage.googleapis.com/v0/b/project.appspot.com".</param>
    /// <param name="signIn">Whose ID token every request carries ("Authorization: Firebase &lt;token&gt;"); none when null.</param>
    /// <remarks>An address that is not absolute http or https fails every request with a <see cref="CloudRequestException"/>.</remarks>
    public CloudStorageClient(string bucketUrl, CloudSignIn? signIn = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(bucketUrl);
        RootReference = new CloudStorageReference(bucketUrl.TrimEnd('/'), [], signIn, timeout ?? DefaultTimeout);
    }

    public ICloudFileReference RootReference { get; }
}
