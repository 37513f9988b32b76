namespace Glimra.Flow;

/// <summary>Reports a rating and, for a good one, asks the store for a review.</summary>
public interface IRateUsService
{
    /// <param name="appRating">The zero-based star index: 0 is one star, 4 is five.</param>
    void RequestReview(int appRating);
}
