using System.Globalization;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;

namespace Quillmoor.Analytics;

/// <summary>
/// Counts analytics sessions (one per app start), keeps the first session's start (the cohort)
/// and derives the retention day. Dates are local dates in the engine clock's time zone. This
/// run's numbers are those of the current loop's <see cref="AnalyticsRuntime"/>.
/// </summary>
public static class Session
{
    public const string kSessionNumber = "SESSION_NUMBER";
    public const string kCohortDay = "COHORT_DATE";

    /// <summary>Once per run: counts the session, reports it and, on the first one, the cohort.</summary>
    public static void Initialize()
    {
        var now = MainLoop.Current.Clock.GetLocalNow();
        var session = AnalyticsRuntime.Current;
        var sessionNumber = session.SessionNumber = Storage.GetInt(kSessionNumber) + 1;
        Analytics.SetUserProperty("session_number", sessionNumber);
        if (sessionNumber == 1)
        {
            SetStoredCohortDate(now);
            session.RetentionDay = 0;
            var parameters = new Dictionary<string, object?>
            {
                ["cohort_day"] = now.DayOfYear,
                ["cohort_week"] = GetIso8601WeekOfYear(now.DateTime),
                ["cohort_month"] = now.Month,
                ["cohort_year"] = now.Year,
                ["cohort_date"] = now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            };
            Analytics.TrackEvent("session", "first", parameters, null);
            Analytics.SetUserPropertiesBulk(parameters);
        }
        else
        {
            session.RetentionDay = RetentionDayAt(now);
        }

        Analytics.TrackEvent("session", "started", null, null);
        Storage.SetInt(kSessionNumber, sessionNumber);
    }

    public static int GetSessionNumber() => AnalyticsRuntime.Current.SessionNumber;

    public static int GetRetentionDay() => AnalyticsRuntime.Current.RetentionDay;

    /// <summary>The first session's start in the clock's time zone; none when nothing readable is stored.</summary>
    public static DateTimeOffset? GetStoredCohortDate()
    {
        if (!long.TryParse(Storage.GetString(kCohortDay), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var milliseconds)
            || milliseconds < DateTimeOffset.MinValue.ToUnixTimeMilliseconds()
            || milliseconds > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds())
            return null;
        return TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(milliseconds), MainLoop.Current.Clock.LocalTimeZone);
    }

    public static void SetStoredCohortDate(DateTimeOffset cohortDate) =>
        Storage.SetString(kCohortDay, cohortDate.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));

    /// <summary>The ISO 8601 week: Monday to Wednesday count with the Thursday of their week.</summary>
    public static int GetIso8601WeekOfYear(DateTime time)
    {
        var day = CultureInfo.InvariantCulture.Calendar.GetDayOfWeek(time);
        if (day is >= DayOfWeek.Monday and <= DayOfWeek.Wednesday)
            time = time.AddDays(3);
        return CultureInfo.InvariantCulture.Calendar.GetWeekOfYear(time, CalendarWeekRule.FirstFourDayWeek, DayOfWeek.Monday);
    }

    private static int RetentionDayAt(DateTimeOffset now)
    {
        if (GetStoredCohortDate() is { } cohort)
            return (now.Date - cohort.Date).Days;

        // A later session without a readable cohort (a damaged store): count from today rather
        // than from the epoch, and keep today as the cohort for the sessions to come.
        Log.Warning($"Analytics: no readable cohort date under \"{Storage.GetKey(kCohortDay)}\"; counting retention from today");
        SetStoredCohortDate(now);
        return 0;
    }
}
