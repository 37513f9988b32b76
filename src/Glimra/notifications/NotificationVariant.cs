using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glimra.Notifications;

/// <summary>The remote reminder plan: the day's active periods and the texts to pick from.</summary>
public sealed record NotificationVariant(
    [property: JsonPropertyName("activePeriods")] IReadOnlyList<ActivePeriod> activePeriods,
    [property: JsonPropertyName("notificationTexts")] IReadOnlyList<NotificationText> notificationTexts)
{
    /// <exception cref="JsonException">The text is not a plan.</exception>
    public static NotificationVariant Parse(string json) =>
        JsonSerializer.Deserialize(json, NotificationsJsonContext.Default.NotificationVariant)
            is { activePeriods: not null, notificationTexts: not null } variant
            ? variant
            : throw new JsonException("The notification plan needs \"activePeriods\" and \"notificationTexts\".");
}
