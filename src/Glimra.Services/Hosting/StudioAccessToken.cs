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

    /// <summary>The token kept in <paramref name="dataDirectory"/>, made there when it has none.</summary>
    public static string LoadOrCreate(string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        return SecretFile.ReadOrCreate(Path.Combine(dataDirectory, FileName),
            () => System.Buffers.Text.Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32)));
    }
}
