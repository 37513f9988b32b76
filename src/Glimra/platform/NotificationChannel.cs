/*
 * One channel handed to ILocalNotificationScheduler.Initialize, compared by its three strings.
 */
namespace Glimra.Platform;

public sealed record NotificationChannel(string Id, string Name, string Description);
