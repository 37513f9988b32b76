using System.Text.Json;
using Glimra.Desktop.Platform;
using Glimra.Desktop.Tests.Harness;

using static Glimra.Desktop.Tests.Journeys.JourneySteps;

namespace Glimra.Desktop.Tests.Journeys;

/// <summary>
/// One installation over three runs in the real window: a first run through the onboarding that
/// leaves the app, a returning run that goes straight to the main screen, and a run opened from one
/// of the reminders planned when the app was left; then what the collector received from each.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReturningUserJourneyTests
{
    // The shipped schedule: the day after leaving and the two after it, at the start of each active period.
    private static readonly int[] kReminderDays = [1, 2, 3];
    private static readonly int[] kReminderHours = [9, 19];

    [SkippableFact]
    public void AReturningUserSkipsTheOnboardingIsRemindedAfterLeavingAndComesBackFromAReminder()
    {
        using var journey = new AppJourney();
        using (var first = journey.Start())
        {
            first.RunUntil(h => Shown(h, "GreetingModal") && !Shown(h, "BootstrapScreen"), frameLimit: 3000);
            first.RunFrames(kTransitionFrames);
            foreach (var button in new[] { "GetStartedButton", "ContinueButton", "ContinueButton" })
                ClickShown(first, button);
            first.RunUntil(h => Shown(h, "MainScreen"));
            journey.Studio.WaitForEvents(first, "onboarding_step_3");
        }

        var leftOn = DateTime.Today;
        var plan = Pending(journey);
        Assert.Equal(
            [.. kReminderDays.SelectMany(d => kReminderHours.Select(h => leftOn.AddDays(d).AddHours(h)))],
            plan.Select(p => p.Notification.DeliveryTime.LocalDateTime));
        var texts = plan.Select(p => p.Notification.Title).Distinct().ToList();
        Assert.All(texts, t => Assert.Contains(t, kShippedReminderTitles));

        int reminder;
        using (var returning = journey.StartToMainScreen())
        {
            returning.RunFrames(kTransitionFrames);
            returning.Screenshot("journey-returning-1-main");
            Assert.Empty(Pending(journey)); // a new start cancels what the last departure planned
            var started = journey.Studio.WaitForEvents(returning, "session_started", 2);
            Assert.Equal([("1", "0"), ("2", "0")], started.Select(e => (e["session_number"], e["retention_day"])));
            Assert.Single(journey.Studio.Events("session_first"));
            Assert.False(returning.Invoke(h => Shown(h, "GreetingModal")), "no onboarding for a returning user");
            Assert.Single(journey.Studio.Events("onboarding_step_1"));
            Assert.Empty(journey.Studio.Events("notification_app_open"));
        }

        reminder = Pending(journey)[3].Id;
        using var fromReminder = journey.StartToMainScreen(notificationId: reminder);
        fromReminder.RunFrames(kTransitionFrames);
        fromReminder.Screenshot("journey-reminder-1-main");
        var open = Assert.Single(journey.Studio.WaitForEvents(fromReminder, "notification_app_open"));
        Assert.Equal(reminder.ToString(System.Globalization.CultureInfo.InvariantCulture), open["notification_id"]);
        Assert.Equal("3", open["session_number"]);
        Assert.Empty(Pending(journey));
        // Three runs, each counted once: nothing a run delivered was sent again by the next.
        Assert.Equal(["1", "2", "3"], journey.Studio.Events("session_started").Select(e => e["session_number"]));
        Assert.Equal(["1", "2", "3"], journey.Studio.UserProperty("session_number"));
    }

    private static readonly string[] kShippedReminderTitles =
        ["Your next masterpiece is waiting", "New styles to try", "A picture a day", "Feeling creative?"];

    /// <summary>The reminders waiting in the installation's notification store.</summary>
    private static List<PendingNotification> Pending(AppJourney journey) =>
        JsonSerializer.Deserialize<List<PendingNotification>>(File.ReadAllText(Path.Combine(journey.DataDir, "notifications.json"))) ?? [];
}
