/*
 * Keeps scheduled notifications in memory and logs the calls that change them, while the launch
 * notification is fixed at construction and reported the same on each query. Nothing is ever
 * delivered.
 */
using Glimra.Platform;

namespace Glimra.Fakes;

public sealed class RecordingNotificationScheduler(int? launchId = null) : ILocalNotificationScheduler
{
    public bool IsInitialized { get; private set; }

    public List<string> Calls { get; } = [];

    public List<LocalNotification> Pending { get; } = [];

    public IReadOnlyList<NotificationChannel> Channels { get; private set; } = [];

    public void Initialize(IReadOnlyList<NotificationChannel> channels)
    {
        Channels = channels;
        IsInitialized = true;
        Calls.Add("initialize");
    }

    public bool TryGetLaunchNotification(out int? notificationId)
    {
        notificationId = launchId;
        return launchId is not null;
    }

    public int Schedule(LocalNotification notification)
    {
        Pending.Add(notification);
        Calls.Add("schedule");
        // The id is the count after adding: 1, then 2, and 1 again after CancelAll empties the
        // list.
        return Pending.Count;
    }

    public void CancelAll()
    {
        Pending.Clear();
        Calls.Add("cancel");
    }
}
