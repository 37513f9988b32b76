namespace Glimra.Services.Auth;

/// <summary>An account: when it signed up and its profile.</summary>
internal sealed record Account(string UserId, DateTimeOffset Created, string? DisplayName, string? PhotoUrl);
