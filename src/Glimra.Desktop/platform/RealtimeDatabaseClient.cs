using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>
/// The cloud database over the realtime database REST protocol: a location is the database
/// address followed by its escaped keys and ".json"; GET reads it ("null" when absent), PUT
/// replaces it, a GET asking for "text/event-stream" follows it, each with the signed-in user's ID
/// token as "auth". Works the same against the studio services and a real project's database.
/// </summary>
public sealed class RealtimeDatabaseClient : ICloudDatabase
{
    /// <summary>How long one request may take unless told otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <param name="databaseUrl">The database's root address, such as "https://project.firebaseio.com" or "&lt;services&gt;/rtdb".</param>
    /// <param name="signIn">Whose ID token every request carries; none when null.</param>
    /// <remarks>An address that is not absolute http or https fails every request with a <see cref="CloudRequestException"/>.</remarks>
    public RealtimeDatabaseClient(string databaseUrl, CloudSignIn? signIn = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(databaseUrl);
        RootReference = new RealtimeDatabaseReference(databaseUrl.TrimEnd('/'), [], signIn, timeout ?? DefaultTimeout);
    }

    public ICloudDatabaseReference RootReference { get; }
}
