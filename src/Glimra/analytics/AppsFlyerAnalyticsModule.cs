using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Scene;
using Glimra.Platform;

namespace Quillmoor.Analytics;

/// <summary>The attribution service: its in-app events, its customer user id and the install's attribution.</summary>
public sealed class AppsFlyerAnalyticsModule : IUserIdTracker, IScreensTracker, IEventsTracker
{
    private const string kHandlerObjectName = "AppsFlyerObject";

    /// <summary>User property name and the attribution field it comes from.</summary>
    private static readonly (string Property, string Source)[] _attributionProperties =
    [
        ("af_status", "af_status"),
        ("af_media_source", "media_source"),
        ("af_campaign", "campaign"),
        ("af_campaign_id", "campaign_id"),
    ];

    private readonly IAttributionSdk _sdk;
    private PermittedEvents? _permittedEvents;
    private AppsFlyerAttributionHandler? _afAttributionHandler;

    public AppsFlyerAnalyticsModule(IAttributionSdk sdk) => _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));

    /// <param name="devKey">A secret of the build: never log it.</param>
    /// <param name="permittedEvents">Which events pass; none lets every event through.</param>
    /// <param name="iosAttTimeout">The tracking-permission wait of the phone build; the desktop has no such prompt.</param>
    public void Initialize(string appId, string devKey, PermittedEvents? permittedEvents, int iosAttTimeout)
    {
        _ = iosAttTimeout;
        _permittedEvents = permittedEvents;
        _afAttributionHandler = HandlerObject().AddComponent(new AppsFlyerAttributionHandler());
        _sdk.InitSdk(devKey, appId, _afAttributionHandler);
        _sdk.StartSdk();
        Analytics.RegisterAnalyticsModule(this);
    }

    /// <summary>
    /// Waits at most <paramref name="timeout"/> seconds for the install's attribution and reports
    /// it as user properties; without an answer "af_status" is "NotFetchedByTimeout".
    /// </summary>
    public async Task FillAttribution(double timeout)
    {
        var handler = _afAttributionHandler ?? throw new InvalidOperationException("The attribution module is not initialised.");
        var attribution = await handler.GetAttribution(timeout);
        Log.Info("ATTRIBUTION: " + AttributionJson.ToJson(attribution));
        var userProps = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (property, source) in _attributionProperties)
        {
            if (attribution.TryGetValue(source, out var value))
                userProps[property] = value;
        }

        Analytics.SetUserPropertiesBulk(userProps);
    }

    public void SetUserId(string userId) => _sdk.SetCustomerUserId(userId);

    public void TrackScreenView(string screenName) =>
        _sdk.SendEvent("navigate", new Dictionary<string, string> { ["screenName"] = screenName });

    public void TrackEvent(string category, string action, IDictionary<string, object?>? parameters, IDictionary<string, object?>? options)
    {
        if (!PermittedEvents.Passes(_permittedEvents, category, action))
            return;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in parameters ?? Enumerable.Empty<KeyValuePair<string, object?>>())
            values[name] = TextForms.Of(value);
        _sdk.SendEvent(category + "_" + action, values);
    }

    /// <summary>The callbacks live on one engine object that stays for the whole run.</summary>
    private static Node HandlerObject()
    {
        var root = MainLoop.Current.Scene.Root;
        return root.Children.FirstOrDefault(n => n.Name == kHandlerObjectName) ?? new Node(kHandlerObjectName, root);
    }
}
