using Glimra.Platform;

namespace Quillmoor.Analytics;

/// <summary>The product-analytics service. Events marked "optional" in their options are not sent to it.</summary>
public sealed class AmplitudeAnalyticsModule : IUserIdTracker, IUserPropsTracker, IEventsTracker
{
    private readonly IProductAnalyticsSdk _sdk;
    private PermittedEvents? _permittedEvents;

    public AmplitudeAnalyticsModule(IProductAnalyticsSdk sdk) => _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));

    /// <param name="apiKey">A secret of the build: never log it.</param>
    /// <param name="permittedEvents">Which events pass; none lets every event through.</param>
    public void Initialize(string apiKey, PermittedEvents? permittedEvents)
    {
        _permittedEvents = permittedEvents;
        _sdk.SetTrackingSessionEvents(true);
        _sdk.SetUseAdvertisingIdForDeviceId(true);
        _sdk.Init(apiKey);
        Analytics.RegisterAnalyticsModule(this);
    }

    public void SetUserId(string userId) => _sdk.SetUserId(userId);

    public void SetUserProperty(string name, object? value) =>
        _sdk.SetUserProperties(new Dictionary<string, object?> { [name] = value });

    public void TrackEvent(string category, string action, IDictionary<string, object?>? parameters, IDictionary<string, object?>? options)
    {
        if (options is not null && options.TryGetValue("optional", out var optional) && optional is true)
            return;
        if (!PermittedEvents.Passes(_permittedEvents, category, action))
            return;
        _sdk.LogEvent(category + "_" + action, ReadOnlyMaps.Of(parameters));
    }
}
