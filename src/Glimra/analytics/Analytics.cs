using System.Globalization;

namespace Quillmoor.Analytics;

/// <summary>
/// Fans every call out to the registered modules that can handle it, in registration order, and
/// stamps every event with the session number and retention day. A module that throws stops the
/// fan-out: the error reaches the caller and the modules after it miss the call.
/// </summary>
public static class Analytics
{
    private static readonly List<IUserIdTracker> _userIdTrackers = [];
    private static readonly List<IUserPropsTracker> _userPropsTrackers = [];
    private static readonly List<IScreensTracker> _screensTrackers = [];
    private static readonly List<IEventsTracker> _eventsTrackers = [];
    private static readonly List<INotificationsTracker> _notificationsTrackers = [];

    public static IReadOnlyList<IUserIdTracker> UserIdTrackers => _userIdTrackers;

    public static IReadOnlyList<IUserPropsTracker> UserPropsTrackers => _userPropsTrackers;

    public static IReadOnlyList<IScreensTracker> ScreensTrackers => _screensTrackers;

    public static IReadOnlyList<IEventsTracker> EventsTrackers => _eventsTrackers;

    public static IReadOnlyList<INotificationsTracker> NotificationsTrackers => _notificationsTrackers;

    /// <summary>Starts this run's analytics session; its events go to the modules registered so far.</summary>
    public static void Initialize() => Session.Initialize();

    public static void RegisterAnalyticsModule(IAnalyticsModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (module is IUserIdTracker userIdTracker)
            _userIdTrackers.Add(userIdTracker);
        if (module is IUserPropsTracker userPropsTracker)
            _userPropsTrackers.Add(userPropsTracker);
        if (module is IScreensTracker screensTracker)
            _screensTrackers.Add(screensTracker);
        if (module is IEventsTracker eventsTracker)
            _eventsTrackers.Add(eventsTracker);
        if (module is INotificationsTracker notificationsTracker)
            _notificationsTrackers.Add(notificationsTracker);
    }

    public static void SetUserId(string userId)
    {
        foreach (var tracker in _userIdTrackers)
            tracker.SetUserId(userId);
    }

    public static void SetUserProperty(string name, object? value)
    {
        foreach (var tracker in _userPropsTrackers)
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
        foreach (var tracker in _screensTrackers)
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
        foreach (var tracker in _eventsTrackers)
            tracker.TrackEvent(category, action, parameters, options);
    }

    public static void TrackNotificationOpen(string notificationId)
    {
        foreach (var tracker in _notificationsTrackers)
            tracker.TrackNotificationOpen(notificationId);
    }

    /// <summary>Forgets the modules, the session and the storage of this app instance, so another one can start in the same process.</summary>
    public static void Shutdown()
    {
        ResetForTests();
        Session.ResetForTests();
        Storage.ResetForTests();
    }

    /// <summary>Forgets every registered module, for tests that share these statics.</summary>
    internal static void ResetForTests()
    {
        _userIdTrackers.Clear();
        _userPropsTrackers.Clear();
        _screensTrackers.Clear();
        _eventsTrackers.Clear();
        _notificationsTrackers.Clear();
    }
}
