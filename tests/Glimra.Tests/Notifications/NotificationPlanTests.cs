/*
 * Checks which reminders are planned when the user leaves the app. Compose builds a container with
 * the real settings and notification installers, a fake clock, fixed remote configuration and a
 * scheduler that only records, then fires AppBootstrappedSignal. A test goes on to fire
 * AppStateChangeSignal without focus, which triggers the planning, and reads the scheduler's
 * pending reminders or its list of calls.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Frame.Signals;
using Glimra.Frame;
using Glimra.Notifications;
using Glimra.Engine.Storage;
using Glimra.Platform;
using Glimra.Fakes;
using Glimra.Settings;
using Glimra.Testing;
using Microsoft.Extensions.Time.Testing;

namespace Glimra.Tests.Notifications;

public class NotificationPlanTests
{
    /// <summary>
    /// A fixed offset of one hour with no daylight saving rules, so the expected times do not
    /// depend on the zone of the machine that runs the tests.
    /// </summary>
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.CreateCustomTimeZone("CET", TimeSpan.FromHours(1), "CET", "CET");

    private static HeadlessHost HostAt(int hour)
    {
        // The hour is local and the clock is set in UTC, one hour behind: 15 starts it at 14:00
        // UTC on 23 December. An hour of 0 would make this -1 and throw.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, hour - 1, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(Berlin);
        return new HeadlessHost(clock);
    }

    private sealed record Composition(SignalBus Bus, RecordingNotificationScheduler Scheduler, NotificationProviderService Provider);

    /// <summary>
    /// The start and the duration are counted in days, and the periods are a JSON array with hours
    /// of the day. Two switches must both be on for a plan: enabled comes from the remote
    /// configuration, switchedOn from the user's settings.
    /// </summary>
    private static Composition Compose(HeadlessHost host, int startAfter, int duration, string periods, bool enabled = true, bool switchedOn = true)
    {
        var container = new DiContainer();
        var bus = SignalBusInstaller.Install(container);
        bus.DeclareSignal<AppStateChangeSignal>();
        bus.DeclareSignal<AppBootstrappedSignal>();
        var scheduler = new RecordingNotificationScheduler();
        container.BindInstance<ILocalNotificationScheduler>(scheduler);
        container.BindInstance<IPushMessaging>(new FixedPush());
        container.BindInstance(host.Scene);
        container.BindInstance<TimeProvider>(host.Clock);
        var settings = new SettingsService(new MemoryPreferences(), new SilentAudio());
        settings.SetRemindersStatus(switchedOn);
        container.BindInstance<ISettingsService>(settings);
        // Remote values are all strings, numbers included. In the $$ literal only the doubled
        // braces insert a value; single ones belong to the JSON, so periods must be valid JSON
        // itself.
        container.BindInstance<Glimra.RemoteConfig.IRemoteConfigService>(new FixedRemoteConfig(new Dictionary<string, string>
        {
            ["enableNotifications"] = enabled ? "true" : "false",
            ["startNotificationsAfter"] = startAfter.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["notificationsDuration"] = duration.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["notifications"] = $$"""{"activePeriods":{{periods}},"notificationTexts":[{"title":"A","body":"a"},{"title":"B","body":"b"},{"title":"C","body":"c"}]}""",
        }));
        container.Install(new NotificationServiceInstaller());
        container.Install(new NotificationProviderServiceInstaller());
        container.Build();
        var provider = container.Resolve<NotificationProviderService>();
        // A fixed seed repeats the same random picks on each run, which the check for more than
        // one title relies on. It has to be set before the first plan is made.
        provider.Random = new Random(7);
        bus.Fire<AppBootstrappedSignal>();
        return new Composition(bus, scheduler, provider);
    }

    /// <summary>
    /// The offset is part of the text, so a time planned in UTC would not pass for a local one.
    /// </summary>
    private static IEnumerable<string> Times(RecordingNotificationScheduler scheduler) =>
        scheduler.Pending.Select(n => n.DeliveryTime.ToString("MM-dd HH:mm zzz", System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void LeavingTheAppPlansOneReminderPerDayAndPeriod()
    {
        using var host = HostAt(15);
        // Starting one day after the 23rd and lasting three days gives the 24th to the 26th; with
        // two periods a day that makes six reminders, each at the start of its period.
        var app = Compose(host, startAfter: 1, duration: 3, periods: """[{"startTime":9,"endTime":11},{"startTime":19,"endTime":21}]""");

        app.Bus.Fire(new AppStateChangeSignal { HasFocus = false });

        Assert.Equal(["12-24 09:00 +01:00", "12-24 19:00 +01:00", "12-25 09:00 +01:00", "12-25 19:00 +01:00", "12-26 09:00 +01:00", "12-26 19:00 +01:00"], Times(app.Scheduler));
        Assert.True(app.Scheduler.Pending.Select(n => n.Title).Distinct().Count() > 1);
        Assert.All(app.Scheduler.Pending, n => Assert.Equal(("icon_small", "icon_large", "GameNotificationsChannel"), (n.SmallIcon, n.LargeIcon, n.ChannelId)));
    }

    /// <summary>
    /// With a start of 0 the plan begins on the current day. A period from 22 to 6 runs over
    /// midnight and still keeps its start at 22:00, while a duration of 0 days plans nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, """[{"startTime":9,"endTime":11},{"startTime":19,"endTime":21}]""", new[] { "12-23 09:00 +01:00", "12-23 19:00 +01:00" })]
    [InlineData(0, 1, """[{"startTime":22,"endTime":6}]""", new[] { "12-23 22:00 +01:00" })]
    [InlineData(0, 1, """[{"startTime":25,"endTime":26}]""", new[] { "12-25 01:00 +01:00" })]
    // The second start overflows into the next day at 11:00, the first period's end hour, which is inside it.
    [InlineData(0, 1, """[{"startTime":9,"endTime":11},{"startTime":35,"endTime":40}]""", new[] { "12-23 09:00 +01:00", "12-24 11:00 +01:00" })]
    [InlineData(1, 0, """[{"startTime":9,"endTime":11}]""", new string[0])]
    public void PlansFollowTheDaysAndFitIntoThePeriods(int startAfter, int duration, string periods, string[] expected)
    {
        using var host = HostAt(15);
        var app = Compose(host, startAfter, duration, periods);
        app.Bus.Fire(new AppStateChangeSignal { HasFocus = false });
        Assert.Equal(expected, Times(app.Scheduler));
    }

    [Fact]
    public void EachDepartureReplacesThePlanAndTheSwitchOffPlansNothing()
    {
        using var host = HostAt(15);
        var app = Compose(host, 1, 1, """[{"startTime":9,"endTime":11}]""");
        app.Bus.Fire(new AppStateChangeSignal { HasFocus = false });
        host.Advance(TimeSpan.FromSeconds(30));
        app.Bus.Fire(new AppStateChangeSignal { HasFocus = false });
        Assert.Single(app.Scheduler.Pending);
        // The first two calls come from the start-up; each departure then adds a cancel followed
        // by a schedule. Cancelling first is what leaves a single reminder pending after two
        // departures.
        Assert.Equal(["initialize", "cancel", "cancel", "schedule", "cancel", "schedule"], app.Scheduler.Calls);

        using var offHost = HostAt(15);
        // Only the remote switch is off here; the user's own stays on, so this one alone must be
        // enough to stop the planning.
        var off = Compose(offHost, 1, 3, """[{"startTime":9,"endTime":11}]""", enabled: false);
        off.Bus.Fire(new AppStateChangeSignal { HasFocus = false });
        Assert.Empty(off.Scheduler.Pending);
    }

    [Fact]
    public void RemindersTheUserSwitchedOffArePlannedNeverAndThoseLeftFromBeforeAreCancelled()
    {
        using var host = HostAt(15);
        var app = Compose(host, 1, 3, """[{"startTime":9,"endTime":11}]""", switchedOn: false);
        // Added after Compose, because the start-up cancels what is pending. Only the departure
        // below can therefore be what removes it.
        app.Scheduler.Schedule(new LocalNotification("left over", "", host.Clock.GetUtcNow().AddHours(1), "icon_small", "icon_large", "GameNotificationsChannel"));

        app.Bus.Fire(new AppStateChangeSignal { HasFocus = false });

        Assert.Empty(app.Scheduler.Pending);
    }

    /// <summary>
    /// SettingsService needs an audio service to be constructed; these tests have no use for what
    /// it does with sound.
    /// </summary>
    private sealed class SilentAudio : Glimra.UI.IAudioService
    {
        public Glimra.Engine.Audio.AudioSource? GetSource(string sourceId) => null;

        public void ReleaseSource(Glimra.Engine.Audio.AudioSource? source)
        {
        }

        public void SetMusicLevel(float level)
        {
        }

        public void SetSFXLevel(float level)
        {
        }
    }
}
