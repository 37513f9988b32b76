/*
 * Passes the facade's user ids, properties, screen views and events on to the static Tallyrun
 * collector and keeps no state itself. Initialize must come first, since it starts the collector
 * and makes the facade aware of the module.
 */
using CorvelSdk;

namespace Quillmoor.Analytics;

/// <summary>The studio's own event collector.</summary>
public sealed class TallyrunAnalyticsModule : IUserIdTracker, IUserPropsTracker, IScreensTracker, IEventsTracker
{
    /// <summary>Starts the collector, then joins the facade.</summary>
    public void Initialize()
    {
        // Started before the module is registered, so no call can come through the facade to a
        // collector that is not running.
        Tallyrun.Initialize();
        Analytics.RegisterAnalyticsModule(this);
    }

    /// <summary>
    /// Travels as the ordinary property "user_id", so a SetUserProperty call with that name writes
    /// to the same place.
    /// </summary>
    public void SetUserId(string userId) => Tallyrun.SetUserProperty("user_id", userId);

    public void SetUserProperty(string name, object? value) => Tallyrun.SetUserProperty(name, value);

    public void TrackScreenView(string screenName) =>
        Tallyrun.TrackEvent("navigation", new Dictionary<string, object?> { ["screenName"] = screenName });

    /// <summary>
    /// Category and action are joined into one name: "session" and "first" arrive as
    /// "session_first". The options are not passed on.
    /// </summary>
    public void TrackEvent(string category, string action, IDictionary<string, object?>? parameters, IDictionary<string, object?>? options) =>
        Tallyrun.TrackEvent(category + "_" + action, ReadOnlyMaps.Of(parameters));
}
