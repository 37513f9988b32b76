namespace Glimra.Notifications;

public interface INotificationService
{
    /// <summary>Follows the push service's token refreshes.</summary>
    void Bootstrap();

    void CreateNotification(string title, string body, DateTimeOffset deliveryTime);

    /// <summary>The push registration token; empty when the push service could not give one.</summary>
    Task<string> GetFcMToken();

    void CancelAllNotifications();
}
