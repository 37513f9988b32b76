namespace Glimra.Flow;

/// <summary>The analytics events of the rate-us request.</summary>
internal static class RateUsEvents
{
    public const string kCategory = "rate_us";
    public const string kShown = "shown";
    public const string kClosed = "closed";
    public const string kSubmitted = "submitted";
    public const string kRating = "rating";
}
