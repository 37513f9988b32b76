using System.Text.Json.Serialization;

namespace Glimra.Notifications;

/// <summary>A window of hours (inclusive) in which the user may be reminded.</summary>
public sealed record ActivePeriod(
    [property: JsonPropertyName("startTime")] int startTime,
    [property: JsonPropertyName("endTime")] int endTime)
{
    public bool Contains(int hour) => startTime <= hour && hour <= endTime;
}
