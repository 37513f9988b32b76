namespace Glimra.Platform;

/// <summary>One local notification to deliver at a local time.</summary>
public sealed record LocalNotification(
    string Title,
    string Body,
    DateTimeOffset DeliveryTime,
    string SmallIcon,
    string LargeIcon,
    string ChannelId);
