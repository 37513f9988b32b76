namespace Glimra.Platform;

/// <summary>The store's review flow is not available or failed to start.</summary>
public sealed class StoreReviewException : Exception
{
    public StoreReviewException()
    {
    }

    public StoreReviewException(string message)
        : base(message)
    {
    }

    public StoreReviewException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
