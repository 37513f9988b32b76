using Glimra.Notifications;

namespace Glimra.Fakes;

/// <summary>Answers the push token it was given (empty as after a failed token request); schedules nothing.</summary>
public sealed class FixedNotificationService(string token) : INotificationService
{
    public void Bootstrap()
    {
    }

    public void CreateNotification(string title, string body, DateTimeOffset deliveryTime)
    {
    }

    public Task<string> GetFcMToken() => Task.FromResult(token);

    public void CancelAllNotifications()
    {
    }
}
