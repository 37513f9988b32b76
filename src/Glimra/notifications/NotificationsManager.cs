/*
 * Forwards each call to the injected scheduler and keeps no state of its own, so IsInitialized
 * reports the scheduler's state, not whether this component's Initialize was called.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Platform;

namespace Glimra.Notifications;

/// <summary>The scene's handle on the device's notification scheduler.</summary>
public sealed class NotificationsManager : Component
{
    /// <summary>
    /// Filled by the container, which is why NotificationService instantiates this component
    /// through it.
    /// </summary>
    [Inject]
    private readonly ILocalNotificationScheduler _scheduler = null!;

    public bool IsInitialized => _scheduler.IsInitialized;

    public void Initialize(params NotificationChannel[] channels) => _scheduler.Initialize(channels);

    public bool TryGetLaunchNotification(out int? notificationId) => _scheduler.TryGetLaunchNotification(out notificationId);

    public void Schedule(LocalNotification notification) => _scheduler.Schedule(notification);

    public void CancelAllNotifications() => _scheduler.CancelAll();
}
