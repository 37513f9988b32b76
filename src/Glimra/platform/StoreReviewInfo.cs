namespace Glimra.Platform;

/// <summary>What the store handed out for one review flow; only the store reads it.</summary>
public sealed class StoreReviewInfo(string token)
{
    public string Token { get; } = token ?? throw new ArgumentNullException(nameof(token));
}
