using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace Glimra.Services.Auth;

/// <summary>
/// The owner rules of the database and the file store: a request needs a valid ID token (401
/// otherwise), and may touch only a scope its user owns or is the first to use (403 otherwise).
/// Both refusals read "Permission denied", as the real database words them, and tell nothing
/// about what is stored.
/// </summary>
internal sealed class AccessRules
{
    public const string kPermissionDenied = "Permission denied";
    private const string kFirebaseScheme = "Firebase ";
    private const string kBearerScheme = "Bearer ";

    private readonly IdTokens _tokens;
    private readonly OwnerStore _owners;

    public AccessRules(IdTokens tokens, OwnerStore owners)
    {
        _tokens = tokens;
        _owners = owners;
    }

    /// <summary>The user of an ID token, or null when it is missing or not valid.</summary>
    public Task<string?> UserOf(StringValues idToken) => _tokens.UserOf(idToken.Count == 1 ? idToken[0] : null);

    /// <summary>The ID token of a file-store request: "Authorization: Firebase &lt;token&gt;" (or Bearer).</summary>
    public static StringValues FromAuthorization(HttpRequest request)
    {
        var values = request.Headers.Authorization;
        if (values.Count != 1 || values[0] is not { } header)
            return StringValues.Empty;
        foreach (var scheme in new[] { kFirebaseScheme, kBearerScheme })
        {
            if (header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
                return header[scheme.Length..].Trim();
        }
        return StringValues.Empty;
    }

    /// <summary>Null when <paramref name="userId"/> may use <paramref name="scope"/>; else the status and message to answer.</summary>
    public (int Status, string Message)? Refusal(string? userId, string? scope)
    {
        if (userId is null)
            return (StatusCodes.Status401Unauthorized, kPermissionDenied);
        if (scope is null || !_owners.Claim(scope, userId))
            return (StatusCodes.Status403Forbidden, kPermissionDenied);
        return null;
    }
}
