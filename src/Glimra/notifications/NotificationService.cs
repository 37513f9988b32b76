/*
 * Schedules and cancels local notifications through a scene component, and keeps the latest push
 * token. Initialize creates that component and must run before scheduling has any effect; until
 * then CreateNotification and CancelAllNotifications return silently. Bootstrap separately
 * subscribes to token arrivals, which write the same field that GetFcMToken caches into, so
 * whichever source delivers last sets the token.
 */
using System.Globalization;
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Scene;
using Glimra.Platform;
using Quillmoor.Analytics;

namespace Glimra.Notifications;

/// <summary>The app's one door to local notifications and the push registration token.</summary>
public sealed class NotificationService : INotificationService, IInitializable
{
    public const string kChannelId = "GameNotificationsChannel";
    private const string kSmallIcon = "icon_small";
    private const string kLargeIcon = "icon_large";

    private static readonly NotificationChannel Channel = new(kChannelId, "Notifications", "Generic notifications");

    private readonly DiContainer _container;
    /// <summary>
    /// Optional: without a bound analytics service, a launch from a notification is only logged.
    /// </summary>
    private readonly IAnalyticsService? _analyticService;
    private readonly IPushMessaging _pushMessaging;
    private readonly SceneTree _scene;
    /// <summary>
    /// Null until Initialize runs, so the public methods test for it as well as for the scheduler's
    /// own initialized state.
    /// </summary>
    private NotificationsManager? _notificationManager;
    private string _fcmToken = "";

    public NotificationService(DiContainer container, IPushMessaging pushMessaging, SceneTree scene, [Inject(Optional = true)] IAnalyticsService? analyticService)
    {
        _container = container;
        _pushMessaging = pushMessaging;
        _scene = scene;
        _analyticService = analyticService;
    }

    public void Initialize()
    {
        // The desktop has no permission prompt for notifications; the request is granted at once.
        _notificationManager = _container.InstantiateComponentOnNewNode<NotificationsManager>(_scene.Root, nameof(NotificationsManager));
        // The scheduler gets its channel before anything else is asked of it; CreateNotification
        // later names the same channel by kChannelId.
        _notificationManager.Initialize(Channel);
        if (_notificationManager.TryGetLaunchNotification(out var id))
        {
            Log.Info("Entered by notification");
            _analyticService?.TrackEvent("notification", "app_open", new Dictionary<string, object?> { ["notification_id"] = id });
        }

        // Clears reminders left from an earlier run, now that the app is open. This comes after
        // the launch notification was read, so its id is reported before the cancel.
        _notificationManager.CancelAllNotifications();
    }

    public void Bootstrap() => _pushMessaging.TokenReceived += OnTokenReceived;

    public void CreateNotification(string title, string body, DateTimeOffset deliveryTime)
    {
        if (_notificationManager is not { IsInitialized: true })
            return;
        Log.Info("Notification with:\n\t<b>title</b>: " + title + "\n\t<b>body</b>: " + body
            + string.Format(CultureInfo.InvariantCulture, "\n\t<b>set to date</b>: {0}", deliveryTime));
        _notificationManager.Schedule(new LocalNotification(title, body, deliveryTime, kSmallIcon, kLargeIcon, kChannelId));
    }

    public async Task<string> GetFcMToken()
    {
        // A token already held, from an earlier request or from the event, is returned without a
        // new request. A failed request stores nothing, so while the field is empty the next call
        // tries again.
        if (_fcmToken.Length > 0)
            return _fcmToken;
        try
        {
            _fcmToken = await _pushMessaging.GetToken();
        }
#pragma warning disable CA1031 // a failed token request answers the empty token; the caller decides
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Warning($"Push token request failed: {e.Message}");
        }

        return _fcmToken;
    }

    public void CancelAllNotifications()
    {
        if (_notificationManager is { IsInitialized: true })
            _notificationManager.CancelAllNotifications();
    }

    private void OnTokenReceived(string token)
    {
        // Replaces any cached token, so later GetFcMToken calls return the newly received one.
        _fcmToken = token;
        Log.Info("Received Registration Token: " + TokenForLog(token));
    }

    // The token addresses this install's pushes; a log shows only its start.
    internal static string TokenForLog(string token) => token.Length <= 6 ? token : token[..6] + "…";
}
