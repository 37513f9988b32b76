using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Glimra.Services.Auth;

/// <summary>
/// Issues and checks the ID tokens of signed-in users: JWTs signed with HMAC-SHA256, valid for
/// one hour, with the claims the cloud's own ID tokens carry (issuer and audience of the project,
/// "sub" and "user_id" the user's id, "firebase.sign_in_provider" "anonymous"). Time comes from the
/// injected clock, so a test can let a token expire.
/// </summary>
/// <remarks>
/// A token that verifies is still refused when it claims to live longer than an hour, was issued
/// in the future or without a time, carries a "crit" header (no extension is understood here), or
/// names a user that has no account (never issued, or deleted).
/// </remarks>
internal sealed class IdTokens
{
    public const string kProjectId = "glimra-studio";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(1);

    // Far above a real token (about 900 bytes); the parser is never handed more.
    private const int kMaxTokenBytes = 8 * 1024;
    private const string kIssuer = "https://securetoken.google.com/" + kProjectId;

    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false, MaximumTokenSizeInBytes = kMaxTokenBytes };
    private readonly SigningCredentials _credentials;
    private readonly TokenValidationParameters _validation;
    private readonly TimeProvider _time;
    private readonly AccountStore _accounts;

    public IdTokens(SymmetricSecurityKey key, TimeProvider time, AccountStore accounts)
    {
        _time = time;
        _accounts = accounts;
        _credentials = new SigningCredentials(key, SecurityAlgorithms.HmacSha256);
        _validation = new TokenValidationParameters
        {
            ValidIssuer = kIssuer,
            ValidAudience = kProjectId,
            IssuerSigningKey = key,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            // Checked below on the services' clock, where an expired token is told apart from a forged one.
            ValidateLifetime = false,
        };
    }

    /// <summary>A new ID token for <paramref name="userId"/>, signed in at <paramref name="authTime"/>.</summary>
    public string Issue(string userId, DateTimeOffset authTime)
    {
        var now = _time.GetUtcNow();
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = kIssuer,
            Audience = kProjectId,
            IssuedAt = now.UtcDateTime,
            NotBefore = now.UtcDateTime,
            Expires = (now + Lifetime).UtcDateTime,
            SigningCredentials = _credentials,
            Claims = new Dictionary<string, object>
            {
                ["sub"] = userId,
                ["user_id"] = userId,
                ["auth_time"] = authTime.ToUnixTimeSeconds(),
                ["provider_id"] = "anonymous",
                ["firebase"] = new Dictionary<string, object>
                {
                    ["identities"] = new Dictionary<string, object>(),
                    ["sign_in_provider"] = "anonymous",
                },
            },
        });
    }

    /// <summary>The user an ID token names when it is ours, whole, current and of an account; null otherwise.</summary>
    public async Task<string?> UserOf(string? token) => (await Check(token).ConfigureAwait(false)).User;

    /// <summary>The user of an ID token, or why it is refused, in the sign-in API's words.</summary>
    public async Task<IdTokenCheck> Check(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > kMaxTokenBytes)
            return IdTokenCheck.Refused(IdTokenCheck.InvalidIdToken);
        var result = await _handler.ValidateTokenAsync(token, _validation).ConfigureAwait(false);
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt || jwt.TryGetHeaderValue<object>("crit", out _) ||
            !result.Claims.TryGetValue("sub", out var subject) || subject is not string { Length: > 0 } user)
            return IdTokenCheck.Refused(IdTokenCheck.InvalidIdToken);
        var now = _time.GetUtcNow().UtcDateTime;
        var issued = jwt.IssuedAt;
        var expires = jwt.ValidTo;
        if (issued == DateTime.MinValue || issued > now || expires - issued > Lifetime ||
            (jwt.ValidFrom != DateTime.MinValue && jwt.ValidFrom > now))
            return IdTokenCheck.Refused(IdTokenCheck.InvalidIdToken);
        if (now >= expires)
            return IdTokenCheck.Refused(IdTokenCheck.TokenExpired);
        return _accounts.Exists(user) ? new IdTokenCheck(user, null) : IdTokenCheck.Refused(IdTokenCheck.UserNotFound);
    }
}
