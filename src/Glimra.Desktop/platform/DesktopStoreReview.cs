using Glimra.Engine.Logging;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>
/// The desktop has no store with an in-app review: the flow is handed out but cannot be launched,
/// so the app falls back to opening its store page.
/// </summary>
public sealed class DesktopStoreReview : IStoreReview
{
    private const string kToken = "desktop";

    public Task<StoreReviewInfo> RequestReviewInfo() => Task.FromResult(new StoreReviewInfo(kToken));

    public void LaunchReviewFlow(StoreReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Log.Info("Store review (desktop): there is no in-app review flow on the desktop");
        throw new StoreReviewException("The desktop has no in-app review flow.");
    }
}
