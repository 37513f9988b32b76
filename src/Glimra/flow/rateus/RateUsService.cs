using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Navigation;
using Glimra.Platform;
using Glimra.UI;
using Quillmoor.Analytics;

namespace Glimra.Flow;

/// <summary>
/// Reports every rating; four or five stars start the store's in-app review, and where that flow
/// cannot start the app's store page opens instead. Where nothing opens that either, a short note
/// thanks the user, so the rating does not seem to vanish.
/// </summary>
public sealed class RateUsService : IRateUsService
{
    public const string kStorePageAddress = "market://details?id=";
    public const string kNoStoreMessage = "Thank you for rating Glimra! There is no store page to open here";

    // Zero-based: above this index are four and five stars.
    private const int kHighestLowRating = 2;

    private readonly IAnalyticsService _analyticsService;
    private readonly IStoreReview _storeReview;
    private readonly IDeviceInfo _deviceInfo;
    private readonly QueueNavigator _alertNavigator;

    public RateUsService(
        IAnalyticsService analyticsService,
        IStoreReview storeReview,
        IDeviceInfo deviceInfo,
        [Inject(Id = NavigatorIds.RootAlertsNavigator)] QueueNavigator alertNavigator)
    {
        _analyticsService = analyticsService;
        _storeReview = storeReview;
        _deviceInfo = deviceInfo;
        _alertNavigator = alertNavigator;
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
        if (_deviceInfo.OpenUrl(address))
            return;
        Log.Warning($"Nothing on this system opens {address}; the store page stays closed");
        // The alert goes away by itself; nobody here waits to remove it.
        _alertNavigator.Enqueue<InfoAlert>(InfoAlert.GetContextDecorator(NotificationType.SUCCESS, kNoStoreMessage));
    }
}
