namespace Glimra.Services.Auth;

/// <summary>A spent refresh token's user and successor, or why it was refused.</summary>
internal sealed record RefreshResult(string? UserId, DateTimeOffset Created, string? RefreshToken, string? Refusal)
{
    public static RefreshResult Refused(string reason) => new(null, default, null, reason);
}
