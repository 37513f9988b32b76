namespace Glimra.Desktop.Platform;

/// <summary>A signed-in user: its ID token until <see cref="ExpiresAt"/>, and the refresh token that gets the next one.</summary>
internal sealed record SignedInUser(string UserId, string IdToken, string RefreshToken, DateTimeOffset ExpiresAt);
