namespace Glimra.Services.Tests;

/// <summary>What a sign-up answered: the user, its ID token and its refresh token.</summary>
internal sealed record SignedInUser(string UserId, string IdToken, string RefreshToken);
