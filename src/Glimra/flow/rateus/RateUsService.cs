using Glimra.Engine.Device;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Platform;
using Quillmoor.Analytics;

namespace Glimra.Flow;

/// <summary>
/// Reports every rating; four or five stars start the store's in-app review, and where that flow
/// cannot start the app's store page opens instead.
/// </summary>
public sealed class RateUsService : IRateUsService
{
    public const string kStorePageAddress = "market://details?id=";

    // Zero-based: above this index are four and five stars.
    private const int kHighestLowRating = 2;

    private readonly IAnalyticsService _analyticsService;
    private readonly IStoreReview _storeReview;
    private readonly IDeviceInfo _deviceInfo;

    public RateUsService(IAnalyticsService analyticsService, IStoreReview storeReview, IDeviceInfo deviceInfo)
    {
        _analyticsService = analyticsService;
        _storeReview = storeReview;
        _deviceInfo = deviceInfo;
    }

    public void RequestReview(int appRating)
    {
        if (appRating > kHighestLowRating)
            RequestStoreReview().Forget(nameof(RateUsService));
        _analyticsService.TrackEvent(RateUsEvents.kCategory, RateUsEvents.kSubmitted, new Dictionary<string, object?> { [RateUsEvents.kRating] = appRating + 1 });
    }

    private async Task RequestStoreReview()
    {
        try
        {
            var info = await _storeReview.RequestReviewInfo();
            _storeReview.LaunchReviewFlow(info);
        }
        catch (StoreReviewException e)
        {
            Log.Warning($"The in-app review is not available ({e.Message}); opening the store page");
            OpenStorePage();
        }
    }

    private void OpenStorePage()
    {
        var address = kStorePageAddress + _deviceInfo.AppIdentifier;
        if (!_deviceInfo.OpenUrl(address))
            Log.Warning($"Nothing on this system opens {address}; the store page stays closed");
    }
}
