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
    /// <exception cref="ArgumentException">The address is not an absolute http or https address.</exception>
    public CloudStorageClient(string bucketUrl, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(bucketUrl);
        if (!Uri.TryCreate(bucketUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Not an absolute http or https address: \"{bucketUrl}\"", nameof(bucketUrl));
        RootReference = new CloudStorageReference(bucketUrl.TrimEnd('/'), [], timeout ?? DefaultTimeout);
    }

    public ICloudFileReference RootReference { get; }
}
