using Glimra.Platform;

namespace Glimra.Fakes;

/// <summary>A store whose review flow works unless the test makes the request or the launch fail; records what was asked.</summary>
public sealed class ScriptedStoreReview : IStoreReview
{
    public List<string> Calls { get; } = [];

    public bool InfoFails { get; set; }

    public bool LaunchFails { get; set; }

    public Task<StoreReviewInfo> RequestReviewInfo()
    {
        Calls.Add("info");
        return InfoFails
            ? Task.FromException<StoreReviewInfo>(new StoreReviewException("no review info"))
            : Task.FromResult(new StoreReviewInfo("review-token"));
    }

    public void LaunchReviewFlow(StoreReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Calls.Add("launch " + info.Token);
        if (LaunchFails)
            throw new StoreReviewException("launch refused");
    }
}
