using CorvelSdk;
using Glimra.Platform;

namespace Glimra.Frame;

/// <summary>The outside SDKs as the host provides them (desktop stand-ins, or recording fakes in tests).</summary>
public sealed record AppPlatform(
    IAdMediationSdk Ads,
    IAttributionSdk Attribution,
    IAppAnalyticsSdk AppAnalytics,
    ISocialSdk Social,
    IGameServices GameServices,
    ICloudPlatform Cloud,
    ILocalNotificationScheduler Notifications,
    IPushMessaging Push,
    IAdvertisingIdSource AdvertisingId,
    IStoreReview StoreReview,
    IDeviceGallery Gallery,
    IShareSheet Share,
    ICloudDatabase Database,
    ICloudFileStore FileStore);
