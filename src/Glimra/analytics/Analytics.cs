using System.Globalization;

namespace Quillmoor.Analytics;

/// <summary>
/// Fans every call out to the registered modules that can handle it, in registration order, and
/// stamps every event with the session number and retention day. A module that throws stops the
/// fan-out: the error reaches the caller and the modules after it miss the call. The modules are
/// those of the current loop's <see cref="AnalyticsRuntime"/>.
/// </summary>
public static class Analytics
{
    public static IReadOnlyList<IUserIdTracker> UserIdTrackers => Runtime.UserIdTrackers;

    public static IReadOnlyList<IUserPropsTracker> UserPropsTrackers => Runtime.UserPropsTrackers;

    public static IReadOnlyList<IScreensTracker> ScreensTrackers => Runtime.ScreensTrackers;

    public static IReadOnlyList<IEventsTracker> EventsTrackers => Runtime.EventsTrackers;

    public static IReadOnlyList<INotificationsTracker> NotificationsTrackers => Runtime.NotificationsTrackers;

    private static AnalyticsRuntime Runtime => AnalyticsRuntime.Current;

    /// <summary>Starts this run's analytics session; its events go to the modules registered so far.</summary>
    public static void Initialize() => Session.Initialize();

    public static void RegisterAnalyticsModule(IAnalyticsModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        var runtime = Runtime;
        if (module is IUserIdTracker userIdTracker)
            runtime.UserIdTrackers.Add(userIdTracker);
        if (module is IUserPropsTracker userPropsTracker)
            runtime.UserPropsTrackers.Add(userPropsTracker);
        if (module is IScreensTracker screensTracker)
            runtime.ScreensTrackers.Add(screensTracker);
        if (module is IEventsTracker eventsTracker)
            runtime.EventsTrackers.Add(eventsTracker);
        if (module is INotificationsTracker notificationsTracker)
            runtime.NotificationsTrackers.Add(notificationsTracker);
    }

    public static void SetUserId(string userId)
    {
        foreach (var tracker in Runtime.UserIdTrackers)
            tracker.SetUserId(userId);
    }

    public static void SetUserProperty(string name, object? value)
    {
        foreach (var tracker in Runtime.UserPropsTrackers)
            tracker.SetUserProperty(name, value);
    }

    public static void SetUserPropertiesBulk(IEnumerable<KeyValuePair<string, object?>> userProps)
    {
        ArgumentNullException.ThrowIfNull(userProps);
        foreach (var (name, value) in userProps)
            SetUserProperty(name, value);
    }

    public static void TrackScreenView(string screenName)
    {
        foreach (var tracker in Runtime.ScreensTrackers)
            tracker.TrackScreenView(screenName);
    }

    /// <summary>
    /// Sets "session_number" and "retention_day" in <paramref name="parameters"/> (the caller's own
    /// map; a new one when none is given) and hands the event to every events module.
    /// </summary>
    public static void TrackEvent(string category, string action, IDictionary<string, object?>? parameters, IDictionary<string, object?>? options)
    {
        parameters ??= new Dictionary<string, object?>();
        parameters["session_number"] = Session.GetSessionNumber().ToString(CultureInfo.InvariantCulture);
        parameters["retention_day"] = Session.GetRetentionDay().ToString(CultureInfo.InvariantCulture);
        foreach (var tracker in Runtime.EventsTrackers)
            tracker.TrackEvent(category, action, parameters, options);
    }

    public static void TrackNotificationOpen(string notificationId)
    {
        foreach (var tracker in Runtime.NotificationsTrackers)
            tracker.TrackNotificationOpen(notificationId);
    }
}
