namespace Glimra.Platform;

/// <summary>The device's scheduler of local notifications.</summary>
public interface ILocalNotificationScheduler
{
    bool IsInitialized { get; }

    void Initialize(IReadOnlyList<NotificationChannel> channels);

    /// <summary>
    /// When the app was started by tapping one of its notifications: that notification's id
    /// (null when it had none); otherwise false.
    /// </summary>
    bool TryGetLaunchNotification(out int? notificationId);

    /// <summary>Schedules the notification and returns its id.</summary>
    int Schedule(LocalNotification notification);

    void CancelAll();
}
