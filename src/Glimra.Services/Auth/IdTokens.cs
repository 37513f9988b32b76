using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Glimra.Services.Auth;

/// <summary>
/// Issues and checks the ID tokens of signed-in users: JWTs signed with HMAC-SHA256, valid for
/// one hour, with the claims the cloud's own ID tokens carry (issuer and audience of the project,
/// "sub" and "user_id" the user's id, "firebase.sign_in_provider" "anonymous"). Time comes from the
/// injected clock, so a test can let a token expire.
/// </summary>
internal sealed class IdTokens
{
    public const string ProjectId = "glimra-studio";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(1);

    // Far above a real token (about 900 bytes); the parser is never handed more.
    private const int kMaxTokenBytes = 8 * 1024;
    private const string kIssuer = "https://securetoken.google.com/" + ProjectId;

    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false, MaximumTokenSizeInBytes = kMaxTokenBytes };
    private readonly SigningCredentials _credentials;
    private readonly TokenValidationParameters _validation;
    private readonly TimeProvider _time;

    public IdTokens(SymmetricSecurityKey key, TimeProvider time)
    {
        _time = time;
        _credentials = new SigningCredentials(key, SecurityAlgorithms.HmacSha256);
        _validation = new TokenValidationParameters
        {
            ValidIssuer = kIssuer,
            ValidAudience = ProjectId,
            IssuerSigningKey = key,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ClockSkew = TimeSpan.Zero,
            LifetimeValidator = (notBefore, expires, _, _) =>
            {
                var now = _time.GetUtcNow().UtcDateTime;
                return expires is { } end && now < end && (notBefore is not { } start || start <= now);
            },
        };
    }

    /// <summary>A new ID token for <paramref name="userId"/>, signed in at <paramref name="authTime"/>.</summary>
    public string Issue(string userId, DateTimeOffset authTime)
    {
        var now = _time.GetUtcNow();
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = kIssuer,
            Audience = ProjectId,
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

    /// <summary>The user an ID token names when it is ours, whole and not expired; null otherwise.</summary>
    public async Task<string?> UserOf(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > kMaxTokenBytes)
            return null;
        var result = await _handler.ValidateTokenAsync(token, _validation).ConfigureAwait(false);
        return result.IsValid && result.Claims.TryGetValue("sub", out var subject) && subject is string { Length: > 0 } user ? user : null;
    }
}
