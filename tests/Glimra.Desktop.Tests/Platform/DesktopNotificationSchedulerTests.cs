/*
 * Checks the desktop reminder scheduler and the push token against a temporary folder that stands
 * for one install. Time comes from the headless host's clock, so a test schedules a reminder,
 * advances the host past its due time and looks at what was shown. A scheduler has to be added to
 * the loop's Platform phase before it can show anything. Restarts are played by building another
 * scheduler over the same folder, which carries the state from one to the next.
 */
using Glimra.Desktop.Platform;
using Glimra.Platform;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Platform;

public sealed class DesktopNotificationSchedulerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for a test, so the folder is shared by the
    /// schedulers inside one test but not between tests.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("glimra-notify-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void WithoutDesktopNotificationsADueReminderComesUpInTheWindowUntilDismissed()
    {
        using var host = new HeadlessHost();
        using var ui = new Glimra.Engine.UI.UISystem(host.Loop);
        var driver = new UiDriver(host, ui);
        // With no notify-send path a due reminder goes to the last delegate, which here opens the
        // sheet in the window.
        var scheduler = new DesktopNotificationScheduler(_dir, host.Clock, null, notifySendPath: null, n => ReminderSheet.Show(ui, n));
        scheduler.Initialize([]);
        host.Loop.AddSystem(Glimra.Engine.Loop.LoopPhase.Platform, scheduler);
        scheduler.Schedule(new LocalNotification("A picture a day", "One prompt is all it takes.", host.Clock.GetUtcNow().AddSeconds(2), "icon_small", "icon_large", "GameNotificationsChannel"));

        host.Advance(TimeSpan.FromSeconds(3));
        // The texts are read before the click, because OK closes the sheet and takes them away.
        var shown = driver.VisibleTexts();
        driver.Click(ui.Canvases.Single(c => c.Name == ReminderSheet.kName).Node.Find("OK")!);
        host.RunFrames(2);

        Assert.Contains("A picture a day", shown);
        Assert.Contains("One prompt is all it takes.", shown);
        Assert.DoesNotContain(ui.Canvases, c => c.Name == ReminderSheet.kName);
        Assert.Empty(scheduler.Pending);
    }

    /// <summary>
    /// Passed as the show delegate where nothing may come up in the window; a call fails the test
    /// and names the reminder.
    /// </summary>
    private static void Unexpected(LocalNotification notification) => Assert.Fail($"\"{notification.Title}\" was shown.");

    private static LocalNotification At(DateTimeOffset when, string title) =>
        new(title, "body", when, "icon_small", "icon_large", "GameNotificationsChannel");

    [Fact]
    public void PendingRemindersSurviveARestartAndDueOnesAreShownOnce()
    {
        using var host = new HeadlessHost();
        var channels = new[] { new NotificationChannel("GameNotificationsChannel", "Notifications", "Generic notifications") };
        // This scheduler is never added to the loop. It only leaves its two reminders in the
        // folder for the second one to find.
        var first = new DesktopNotificationScheduler(_dir, host.Clock, null, notifySendPath: null, Unexpected);
        first.Initialize(channels);
        first.Schedule(At(host.Clock.GetUtcNow().AddSeconds(5), "soon"));
        first.Schedule(At(host.Clock.GetUtcNow().AddDays(1), "tomorrow"));

        var shown = new List<string>();
        var second = new DesktopNotificationScheduler(_dir, host.Clock, null, notifySendPath: null, n => shown.Add(n.Title));
        second.Initialize(channels);
        host.Loop.AddSystem(Glimra.Engine.Loop.LoopPhase.Platform, second);
        Assert.Equal(2, second.Pending.Count);

        // Seven seconds pass the reminder due at five. The next seven, fourteen in all, prove that
        // it is not shown again while the one due in a day stays pending.
        host.Advance(TimeSpan.FromSeconds(7));
        Assert.Equal(["soon"], shown);
        host.Advance(TimeSpan.FromSeconds(7));
        Assert.Equal(["soon"], shown);
        Assert.Equal(["tomorrow"], second.Pending.Select(n => n.Title));

        second.CancelAll();
        // Pending is read without Initialize, so the cancellation must have reached the folder and
        // not just the second scheduler's memory.
        Assert.Empty(new DesktopNotificationScheduler(_dir, host.Clock, null, null, Unexpected).Pending);
    }

    [Fact]
    public void OfTheRemindersMissedWhileClosedOnlyTheLatestComesUpOnceAndNotWhileTheUserIsBusy()
    {
        using var host = new HeadlessHost();
        var start = host.Clock.GetUtcNow();
        var before = new DesktopNotificationScheduler(_dir, host.Clock, null, null, Unexpected);
        before.Initialize([]);
        before.Schedule(At(start.AddHours(1), "first"));
        before.Schedule(At(start.AddHours(2), "second"));
        before.Schedule(At(start.AddDays(2), "later"));
        // At three hours the reminders due at one and two hours have been missed, while the one
        // due in two days has not. No scheduler is in the loop yet, so nothing could show them.
        host.Clock.Advance(TimeSpan.FromHours(3));

        var busy = true;
        var shown = new List<string>();
        // The last delegate says whether a reminder may come up now. It reads the captured
        // variable when called, so changing busy later takes effect without a new scheduler.
        var after = new DesktopNotificationScheduler(_dir, host.Clock, null, null, n => shown.Add(n.Title), () => !busy);
        after.Initialize([]);
        // CancelAll comes after Initialize and must leave the missed reminder standing: "second"
        // is still expected below, although everything pending is cancelled.
        after.CancelAll();
        host.Loop.AddSystem(Glimra.Engine.Loop.LoopPhase.Platform, after);
        host.Advance(TimeSpan.FromSeconds(5));
        Assert.Empty(shown);

        busy = false;
        host.Advance(TimeSpan.FromSeconds(5));
        // The second advance shows that the missed reminder comes up once, and that "first" does
        // not follow it.
        host.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(["second"], shown);

        // A further start over the same folder must find nothing left to show, neither the
        // reminder already shown nor the cancelled one.
        var next = new DesktopNotificationScheduler(_dir, host.Clock, null, null, Unexpected);
        next.Initialize([]);
        host.Loop.AddSystem(Glimra.Engine.Loop.LoopPhase.Platform, next);
        host.Advance(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void LaunchFromAReminderIsReportedWithItsIdAndADamagedFileStartsEmpty()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(_dir, "notifications.json"), "{ not json");
        // The third argument is the id of the reminder that launched the app. It must come back as
        // 4 even though the stored file cannot be parsed, and null must report no launch.
        var scheduler = new DesktopNotificationScheduler(_dir, host.Clock, 4, null, Unexpected);
        scheduler.Initialize([]);

        Assert.True(scheduler.TryGetLaunchNotification(out var id));
        Assert.Equal(4, id);
        Assert.Empty(scheduler.Pending);
        Assert.False(new DesktopNotificationScheduler(_dir, host.Clock, null, null, Unexpected).TryGetLaunchNotification(out _));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void NotifySendGetsTheTextsAfterTheEndOfOptionsSoADashTitleIsShown()
    {
        using var host = new HeadlessHost();
        var arguments = Path.Combine(_dir, "arguments.txt");
        var fake = Path.Combine(_dir, "notify-send");
        // The script writes its arguments one per line to a temporary name and then renames it.
        // The wait below looks only for the final name, so it cannot see a half-written list.
        StandInProgram.Write(fake, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{arguments}.tmp' && mv '{arguments}.tmp' '{arguments}'\n");
        var scheduler = new DesktopNotificationScheduler(_dir, host.Clock, null, fake, Unexpected);
        scheduler.Initialize([]);
        host.Loop.AddSystem(Glimra.Engine.Loop.LoopPhase.Platform, scheduler);
        // Title and body both look like options. They arrive as texts only if "--" stands before
        // them, as the expected argument list shows.
        scheduler.Schedule(new LocalNotification("-u critical", "--icon=x", host.Clock.GetUtcNow().AddSeconds(1), "icon_small", "icon_large", "GameNotificationsChannel"));

        host.Advance(TimeSpan.FromSeconds(2));
        // The script runs in its own process, in real time.
        SpinWait.SpinUntil(() => File.Exists(arguments), TimeSpan.FromSeconds(10));

        Assert.Equal(["--app-name=Glimra", "--", "-u critical", "--icon=x"], File.ReadAllLines(arguments));
    }

    [Fact]
    public async Task ThePushTokenIsStableForTheInstall()
    {
        // Two separate instances share nothing but the folder, so an equal token must have been
        // kept there.
        var first = await new DesktopPushMessaging(_dir).GetToken();
        var again = await new DesktopPushMessaging(_dir).GetToken();
        Assert.Equal(64, first.Length);
        Assert.Equal(first, again);
    }
}
