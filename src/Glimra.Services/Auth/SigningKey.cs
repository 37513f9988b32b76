using System.Security.Cryptography;
using Glimra.Services.Storage;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.Tokens;

namespace Glimra.Services.Auth;

/// <summary>
/// The key the ID tokens are signed with: 512 random bits, made on the first start and kept in the
/// data folder (owner-only). A file that does not hold a whole key is replaced, which only makes
/// the ID tokens in circulation fail once; clients get new ones with their refresh tokens.
/// </summary>
internal static class SigningKey
{
    public const string kFileName = "auth-signing-key";
    private const int kBytes = 64;

    public static SymmetricSecurityKey Load(string dataDirectory, ILogger logger)
    {
        var path = Path.Combine(dataDirectory, kFileName);
        if (SecretFile.TryRead(path) is { } stored && Decode(stored) is { } key)
            return new SymmetricSecurityKey(key);
        if (File.Exists(path))
            logger.LogWarning("The signing key in {File} is unreadable; a new one is made and ID tokens signed earlier stop working", kFileName);
        var made = RandomNumberGenerator.GetBytes(kBytes);
        if (SecretFile.Write(path, Convert.ToBase64String(made)) is { } aside)
            logger.LogWarning("A folder stood where {File} belongs; moved it to {Aside} and made a new signing key", kFileName, aside);
        return new SymmetricSecurityKey(made);
    }

    private static byte[]? Decode(string text)
    {
        var buffer = new byte[kBytes];
        return Convert.TryFromBase64String(text, buffer, out var written) && written == kBytes ? buffer : null;
    }
}
