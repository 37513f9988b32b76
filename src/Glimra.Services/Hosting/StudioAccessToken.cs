using System.Security.Cryptography;
using Glimra.Services.Storage;

namespace Glimra.Services.Hosting;

/// <summary>
/// The bearer token of one install's embedded services, made at random on first use and kept in
/// their data folder, so the shipped development token opens nothing on a user's machine.
/// </summary>
public static class StudioAccessToken
{
    public const string FileName = "access-token";

    /// <summary>
    /// The token kept in <paramref name="dataDirectory"/>, made there when it has none. What cannot be a token
    /// (it goes into a header: printable ASCII without spaces) is replaced, and so is a folder in its place,
    /// with one line to <paramref name="warn"/>.
    /// </summary>
    public static string LoadOrCreate(string dataDirectory, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        var stored = SecretFile.TryRead(path);
        if (stored is not null && IsWellFormed(stored))
            return stored;
        if (stored is not null || File.Exists(path))
            warn?.Invoke($"The access token in {path} is damaged; a new one replaces it");
        var token = System.Buffers.Text.Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        if (SecretFile.Write(path, token) is { } aside)
            warn?.Invoke($"A folder stood where {path} belongs; moved it to {aside} and made a new access token");
        return token;
    }

    private static bool IsWellFormed(string token) => token.Length is >= 16 and <= 512 && token.All(c => c is > ' ' and <= '~');
}
