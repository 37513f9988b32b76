namespace Glimra.Platform;

/// <summary>The store's in-app review flow.</summary>
public interface IStoreReview
{
    /// <summary>Asks the store for what a review flow needs.</summary>
    /// <exception cref="StoreReviewException">The store cannot give a review flow now.</exception>
    Task<StoreReviewInfo> RequestReviewInfo();

    /// <summary>Starts the review flow; the store takes it from there and reports nothing back.</summary>
    /// <exception cref="StoreReviewException">The store refused to start the flow.</exception>
    void LaunchReviewFlow(StoreReviewInfo info);
}
