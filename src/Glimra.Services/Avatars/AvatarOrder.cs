namespace Glimra.Services.Avatars;

/// <summary>The order of one user: its state, how many tries it has had, when it is next due, and the last error.</summary>
public sealed record AvatarOrder(string UserId, AvatarOrderState State, int Attempts, DateTimeOffset DueAt, string? Error);
