/*
 * Adds the opening of a notification, told by its id, to an analytics module's calls.
 */
namespace Quillmoor.Analytics;

public interface INotificationsTracker : IAnalyticsModule
{
    void TrackNotificationOpen(string notificationId);
}
