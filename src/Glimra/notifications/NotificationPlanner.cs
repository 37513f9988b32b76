/*
 * Turns a variant's texts and periods into dated reminders. Plan puts one at each period's start
 * on each day, with a randomly drawn text, then passes them through Fit, which can also be called
 * alone and changes the notification in place.
 */
namespace Glimra.Notifications;

/// <summary>Lays reminders out over days and active periods, in local time.</summary>
public static class NotificationPlanner
{
    /// <summary>One reminder per day and period, from <paramref name="now"/> plus the offset, each fitted into the periods.</summary>
    public static List<NotificationData> Plan(
        DateTimeOffset now, TimeZoneInfo zone, int startAfterDays, int durationDays, NotificationVariant variant, Random random)
    {
        ArgumentNullException.ThrowIfNull(variant);
        ArgumentNullException.ThrowIfNull(random);
        var plan = new List<NotificationData>();
        if (durationDays <= 0 || variant.activePeriods.Count == 0 || variant.notificationTexts.Count == 0)
            return plan;
        var start = now.AddDays(startAfterDays);
        for (var d = 0; d < durationDays; d++)
        {
            // Counts from midnight, dropping the time of day: at 15:00 on the 10th, with an offset
            // of 1, two days and periods starting at 9 and 18, this gives 9:00 and 18:00 on the
            // 11th and 12th.
            var day = start.Date.AddDays(d);
            foreach (var period in variant.activePeriods)
            {
                var text = variant.notificationTexts[random.Next(variant.notificationTexts.Count)];
                plan.Add(new NotificationData(text.title, text.body, Local(day.AddHours(period.startTime), zone), variant.activePeriods));
            }
        }

        foreach (var notification in plan)
            Fit(notification, zone);
        return plan;
    }

    /// <summary>Moves a reminder that falls outside every period to the next period start.</summary>
    public static void Fit(NotificationData notification, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var periods = notification.activePeriods;
        var hour = notification.date.Hour;
        if (periods.Count == 0 || periods.Any(p => p.Contains(hour)))
            return;
        var date = notification.date.Date;
        // With periods 9–12 and 18–20, hour 14 moves to 18:00 the same day; hour 22 finds no later
        // start and moves to 9:00 the next day.
        var later = periods.Where(p => p.startTime >= hour).MinBy(p => p.startTime - hour);
        notification.date = later is not null
            ? Local(date.AddHours(later.startTime), zone)
            : Local(date.AddDays(1).AddHours(periods.MinBy(p => p.startTime)!.startTime), zone);
    }

    /// <summary>
    /// The offset is looked up for each wall-clock time, so 9:00 stays 9:00 across a
    /// daylight-saving change. The kind is cleared because DateTimeOffset rejects a UTC or local
    /// time whose offset does not match.
    /// </summary>
    private static DateTimeOffset Local(DateTime wallClock, TimeZoneInfo zone) =>
        new(DateTime.SpecifyKind(wallClock, DateTimeKind.Unspecified), zone.GetUtcOffset(wallClock));
}
