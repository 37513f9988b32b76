using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>
/// The cloud database over the realtime database REST protocol: a location is the database
/// address followed by its escaped keys and ".json"; GET reads it ("null" when absent), PUT
/// replaces it. Works the same against the studio services and a real project's database.
/// </summary>
public sealed class RealtimeDatabaseClient : ICloudDatabase
{
    /// <summary>How long one request may take unless told otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <param name="databaseUrl">The database's root address, such as "https://project.firebaseio.com" or "&lt;services&gt;/rtdb".</param>
    /// <exception cref="ArgumentException">The address is not an absolute http or https address.</exception>
    public RealtimeDatabaseClient(string databaseUrl, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(databaseUrl);
        if (!Uri.TryCreate(databaseUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Not an absolute http or https address: \"{databaseUrl}\"", nameof(databaseUrl));
        RootReference = new RealtimeDatabaseReference(databaseUrl.TrimEnd('/'), [], timeout ?? DefaultTimeout);
    }

    public ICloudDatabaseReference RootReference { get; }
}
