/*
 * Runs whole analytics starts on a fixed clock and checks which session events go out, what they
 * carry and what is kept for the next run. Two stored preferences link the runs: the session
 * number, and the first run's time as Unix milliseconds in text form. A test that needs an earlier
 * run writes these keys, or shares one preferences object between scopes, before it calls
 * BootstrapOrganic. The cohort and the retention day follow the local calendar, so several cases
 * sit close to midnight or to the turn of a year.
 */
using System.Globalization;
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;
using Quillmoor.Analytics;

namespace Glimra.Tests.Analytics;

public sealed class SessionTests
{
    /// <summary>
    /// A date in ISO week 52 and on day 357 of a 365-day year, the numbers expected of the first
    /// run.
    /// </summary>
    private static readonly DateTimeOffset _wednesday = new(2026, 12, 23, 9, 0, 0, TimeSpan.Zero);

    [Fact]
    public void TheFirstRunReportsItsCohortThenItsStart()
    {
        using var scope = new AnalyticsScope(_wednesday);
        // Read before the start, so the last assertion holds only if the cohort is stored with the
        // clock's time at this point.
        var now = scope.Host.Clock.GetUtcNow();

        scope.BootstrapOrganic();

        Assert.Equal(
            [
                ("session_first", "cohort_day=357, cohort_week=52, cohort_month=12, cohort_year=2026, cohort_date=2026-12-23, session_number=1, retention_day=0"),
                ("session_started", "session_number=1, retention_day=0"),
            ],
            scope.AppAnalyticsEvents());
        // The cohort parameters become user properties too, so "session_number" ends as the text the event carried.
        Assert.Equal(
            [
                ("session_number", "1"), ("cohort_day", "357"), ("cohort_week", "52"), ("cohort_month", "12"), ("cohort_year", "2026"),
                ("cohort_date", "2026-12-23"), ("session_number", "1"), ("retention_day", "0"), ("af_status", "Organic"),
            ],
            scope.AppAnalytics.UserProperties);
        Assert.Equal(1, scope.Preferences.GetInt("@QM_ANALYTICS/SESSION_NUMBER"));
        Assert.Equal(Ms(now), scope.Preferences.GetString("@QM_ANALYTICS/COHORT_DATE"));
    }

    [Fact]
    public void ALaterRunReportsOnlyItsStartWithItsNumberAndRetentionDay()
    {
        using var scope = new AnalyticsScope(_wednesday);
        scope.Preferences.SetInt("@QM_ANALYTICS/SESSION_NUMBER", 4);
        // The cohort is 20 December 14:00 and the run 23 December 09:00. Only 2 days and 19 hours
        // have passed, yet the expected retention day is 3, because calendar dates are counted and
        // not full 24-hour periods.
        scope.Preferences.SetString("@QM_ANALYTICS/COHORT_DATE", Ms(_wednesday.AddDays(-3).AddHours(5)));

        scope.BootstrapOrganic();

        // The stored number 4 marks this as a later run, so session_first is absent and the number
        // goes up to 5.
        Assert.Equal([("session_started", "session_number=5, retention_day=3")], scope.AppAnalyticsEvents());
        Assert.Equal(("session_number", "5"), scope.AppAnalytics.UserProperties[0]);
        Assert.Equal(5, scope.Preferences.GetInt("@QM_ANALYTICS/SESSION_NUMBER"));
        // The cohort date must stay as it was; writing it again on each run would reset retention
        // to 0.
        Assert.Equal(Ms(_wednesday.AddDays(-3).AddHours(5)), scope.Preferences.GetString("@QM_ANALYTICS/COHORT_DATE"));
    }

    /// <summary>
    /// The week is the ISO week but the year is the calendar year, so the two can seem to disagree:
    /// 29 December 2025 gives week 1 with year 2025, and 1 January 2027 gives week 53 with year
    /// 2027.
    /// </summary>
    public static TheoryData<DateTimeOffset, int, string> Cohorts => new()
    {
        // Thursday 31 December 2026, 00:30 local; still the 30th in UTC
        { new DateTimeOffset(2026, 12, 30, 11, 30, 0, TimeSpan.Zero), 13, "cohort_day=365, cohort_week=53, cohort_month=12, cohort_year=2026, cohort_date=2026-12-31" },
        // Monday 29 December 2025, 19:00 local; already the 30th in UTC
        { new DateTimeOffset(2025, 12, 30, 5, 0, 0, TimeSpan.Zero), -10, "cohort_day=363, cohort_week=1, cohort_month=12, cohort_year=2025, cohort_date=2025-12-29" },
        // Friday 1 January 2027, 07:00 local
        { new DateTimeOffset(2027, 1, 1, 12, 0, 0, TimeSpan.Zero), -5, "cohort_day=1, cohort_week=53, cohort_month=1, cohort_year=2027, cohort_date=2027-01-01" },
    };

    [Theory]
    [MemberData(nameof(Cohorts))]
    public void TheCohortIsTheLocalDateOfTheFirstRun(DateTimeOffset start, int zoneHours, string cohort)
    {
        using var scope = new AnalyticsScope(start, AnalyticsScope.Zone(zoneHours));

        scope.BootstrapOrganic();

        var first = scope.AppAnalyticsEvents().First();
        Assert.Equal(("session_first", cohort + ", session_number=1, retention_day=0"), first);
    }

    [Fact]
    public void ARunJustAfterLocalMidnightIsOneDayAfterARunJustBeforeIt()
    {
        var zone = AnalyticsScope.Zone(13);
        var beforeMidnight = new DateTimeOffset(2026, 12, 30, 23, 50, 0, TimeSpan.FromHours(13));
        // Both scopes share this object, which is how the second run sees the first one's number
        // and cohort. The first scope is disposed before the second is made, as an app run ends
        // before the next begins.
        var install = new MemoryPreferences();
        using (var first = new AnalyticsScope(beforeMidnight, zone, install))
            first.BootstrapOrganic();

        using var second = new AnalyticsScope(beforeMidnight.AddMinutes(12), zone, install);
        second.BootstrapOrganic();

        // 12 minutes later, on the same UTC date, but the next local one
        Assert.Equal([("session_started", "session_number=2, retention_day=1")], second.AppAnalyticsEvents());
    }

    [Fact]
    public void ALaterRunWithoutAReadableCohortCountsFromToday()
    {
        using var log = Log.Capture();
        using var scope = new AnalyticsScope(_wednesday);
        scope.Preferences.SetInt("@QM_ANALYTICS/SESSION_NUMBER", 2);
        // The number is valid and only the date is not, so the run still counts as the third. The
        // cohort is replaced by the current time, retention starts again at 0 and a warning names
        // the key.
        scope.Preferences.SetString("@QM_ANALYTICS/COHORT_DATE", "not a time");
        var now = scope.Host.Clock.GetUtcNow();

        scope.BootstrapOrganic();

        Assert.Equal([("session_started", "session_number=3, retention_day=0")], scope.AppAnalyticsEvents());
        Assert.Equal(Ms(now), scope.Preferences.GetString("@QM_ANALYTICS/COHORT_DATE"));
        Assert.True(log.Contains(LogLevel.Warning, "no readable cohort date under \"@QM_ANALYTICS/COHORT_DATE\""));
    }

    [Fact]
    public void TheWeekOfYearIsTheIsoWeekOnEveryDayOfADecade()
    {
        // Covers 2020 through 2030, including 2020 and 2026 with their 53 weeks, where simple week
        // arithmetic tends to go wrong. The date is passed as the message so that a failure names
        // its day.
        for (var day = new DateTime(2020, 1, 1); day.Year < 2031; day = day.AddDays(1))
            Assert.True(ISOWeek.GetWeekOfYear(day) == Session.GetIso8601WeekOfYear(day), day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The stored form of a cohort date; the invariant culture keeps the digits the same on every
    /// machine.
    /// </summary>
    private static string Ms(DateTimeOffset time) => time.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
}
