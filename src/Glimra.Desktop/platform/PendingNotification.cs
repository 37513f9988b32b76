using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>A scheduled notification as kept in the data folder.</summary>
internal sealed record PendingNotification(int Id, LocalNotification Notification);
