namespace Glimra.Services.Avatars;

/// <summary>
/// A push message the backend sent (recorded, as there is no push service here): the device token
/// it went to, its notification texts and its data as JSON text.
/// </summary>
public sealed record PushMessage(
    long Id,
    DateTimeOffset CreatedAt,
    string Token,
    string UserId,
    string Title,
    string Body,
    string DataJson);
