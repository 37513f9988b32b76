/*
 * Brings up the analytics modules and puts one TrackEvent in front of them. Until Bootstrap
 * finishes, events collect in a delegate chain; then the chain is replayed and later events go
 * straight to the static facade.
 */
using Glimra.Engine.Storage;
using Glimra.Platform;

namespace Quillmoor.Analytics;

/// <summary>The app's analytics: the collector, attribution and app-analytics modules behind the facade.</summary>
public sealed class AnalyticsService : IAnalyticsService
{
    private const int kAttributionTimeout = 8;
    private const int kIosAttTimeout = 30;

    private readonly AnalyticsConfig _config;
    private AnalyticsKeys _keys = new();
    /// <summary>
    /// Multicast delegate used as a queue: handlers run in the order they were added, and null
    /// means nothing is waiting.
    /// </summary>
    private Action? _deferredEventsPull;
    private bool _isInitialized;
    private FirebaseAnalyticsModule? _fam;
    private readonly IPreferences _preferences;
    private readonly IAttributionSdk _attributionSdk;
    private readonly IAppAnalyticsSdk _appAnalyticsSdk;

    public AnalyticsService(AnalyticsConfig config, IPreferences preferences, IAttributionSdk attributionSdk, IAppAnalyticsSdk appAnalyticsSdk)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _attributionSdk = attributionSdk ?? throw new ArgumentNullException(nameof(attributionSdk));
        _appAnalyticsSdk = appAnalyticsSdk ?? throw new ArgumentNullException(nameof(appAnalyticsSdk));
    }

    public async Task Bootstrap()
    {
        // Comes first because the attribution handler reads and writes its cache through this
        // store.
        Storage.Use(_preferences);
        _keys = _config.AndroidAnalyticsKeys;
        var tallyrun = new TallyrunAnalyticsModule();
        var appsFlyer = new AppsFlyerAnalyticsModule(_attributionSdk);
        _fam = new FirebaseAnalyticsModule(_appAnalyticsSdk);

        tallyrun.Initialize();
        // The attribution service gets no app events: only screens, the user id and its own data.
        appsFlyer.Initialize(_keys.AppsFlyerAppId, _keys.AppsFlyerDevKey, PermittedEvents.None, kIosAttTimeout);
        _fam.Initialize();
        // Must follow the three module initialisations, since session events reach only modules
        // already registered.
        Analytics.Initialize();
        await appsFlyer.FillAttribution(kAttributionTimeout);

        // Set before the replay, so an event tracked while the queue runs is sent directly instead
        // of joining a queue already taken.
        _isInitialized = true;
        var deferred = _deferredEventsPull;
        _deferredEventsPull = null;
        deferred?.Invoke();
    }

    public void TrackEvent(string category, string action, IDictionary<string, object?>? parameters = null, IDictionary<string, object?>? options = null)
    {
        // A held-back event keeps the caller's own maps, not copies, so later changes to them show
        // up in what is sent. Its session number and retention day are stamped at replay.
        if (_isInitialized)
            Analytics.TrackEvent(category, action, parameters, options);
        else
            _deferredEventsPull += () => Analytics.TrackEvent(category, action, parameters, options);
    }
}
