using System.Text.Json.Serialization;

namespace Glimra.Notifications;

/// <summary>The serializer code for the remote reminder plan, made at build time.</summary>
[JsonSerializable(typeof(NotificationVariant))]
internal sealed partial class NotificationsJsonContext : JsonSerializerContext;
