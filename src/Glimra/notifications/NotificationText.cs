/*
 * Holds one reminder's title and body, read from the plan's lowercase JSON keys.
 */
using System.Text.Json.Serialization;

namespace Glimra.Notifications;

public sealed record NotificationText(
    [property: JsonPropertyName("title")] string title,
    [property: JsonPropertyName("body")] string body);
