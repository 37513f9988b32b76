namespace Glimra.Services.Auth;

/// <summary>What checking an ID token found: its user, or the sign-in API's reason for refusing it.</summary>
internal readonly record struct IdTokenCheck(string? User, string? Refusal)
{
    public const string InvalidIdToken = "INVALID_ID_TOKEN";
    public const string TokenExpired = "TOKEN_EXPIRED";
    public const string UserNotFound = "USER_NOT_FOUND";

    public static IdTokenCheck Refused(string reason) => new(null, reason);
}
