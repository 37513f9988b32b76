/*
 * Carries a reminder's text and time out of NotificationPlanner.Plan; date alone is settable,
 * because Fit may move it.
 */
namespace Glimra.Notifications;

/// <summary>One planned reminder.</summary>
public sealed class NotificationData(string title, string body, DateTimeOffset date, IReadOnlyList<ActivePeriod> activePeriods)
{
    public string title { get; } = title;

    public string body { get; } = body;

    public DateTimeOffset date { get; set; } = date;

    public IReadOnlyList<ActivePeriod> activePeriods { get; } = activePeriods;
}
