using Glimra.Fakes;
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Notifications;
using Glimra.Platform;
using Glimra.Testing;
using Quillmoor.Analytics;

namespace Glimra.Tests.Notifications;

public class NotificationServiceTests
{
    private sealed class CountingPush : IPushMessaging
    {
        public int Requests { get; private set; }

        public bool Fail { get; init; }

        public event Action<string>? TokenReceived;

        /// <summary>
        /// Plays the platform handing out a new token unasked; with no subscriber it does nothing.
        /// </summary>
        public void Refresh(string token) => TokenReceived?.Invoke(token);

        public Task<string> GetToken()
        {
            Requests++;
            // The failure travels inside the returned task, so it reaches the service when it
            // awaits the token and not at the call itself.
            return Fail ? Task.FromException<string>(new InvalidOperationException("no push service")) : Task.FromResult("abcdef0123456789");
        }
    }

    /// <summary>
    /// The launch id is that of the reminder the app was opened from, or null for an ordinary
    /// start.
    /// </summary>
    private static (NotificationService Service, RecordingNotificationScheduler Scheduler, RecordingAnalytics Analytics) Compose(HeadlessHost host, IPushMessaging push, int? launchId)
    {
        var container = new DiContainer();
        var scheduler = new RecordingNotificationScheduler(launchId);
        var analytics = new RecordingAnalytics();
        container.BindInstance<ILocalNotificationScheduler>(scheduler);
        container.BindInstance(push);
        container.BindInstance(host.Scene);
        container.BindInstance<IAnalyticsService>(analytics);
        container.Install(new NotificationServiceInstaller());
        return (container.Resolve<NotificationService>(), scheduler, analytics);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(null)]
    public void StartingFromAReminderTracksAppOpenAndEveryStartCancelsPending(int? launchId)
    {
        using var host = new HeadlessHost();
        var (service, scheduler, analytics) = Compose(host, new CountingPush(), launchId);

        // A reminder created before Initialize is dropped, not kept for later: the exact list of
        // calls below has no schedule in it.
        service.CreateNotification("early", "before initialise", host.Clock.GetLocalNow());
        Assert.Empty(scheduler.Pending);

        service.Initialize();

        Assert.Equal(["initialize", "cancel"], scheduler.Calls);
        Assert.Equal(("GameNotificationsChannel", "Notifications", "Generic notifications"), (scheduler.Channels[0].Id, scheduler.Channels[0].Name, scheduler.Channels[0].Description));
        if (launchId is null)
        {
            Assert.Empty(analytics.Events);
        }
        else
        {
            // Single allows no second event, so one start from a reminder is tracked once.
            var (name, parameters) = Assert.Single(analytics.Events);
            Assert.Equal("notification_app_open", name);
            Assert.Equal(launchId, parameters!["notification_id"]);
        }
    }

    [Fact]
    public void TheTokenIsAskedOnceAndNeverLoggedInFull()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var push = new CountingPush();
        var (service, _, _) = Compose(host, push, null);
        service.Bootstrap();

        Assert.Equal("abcdef0123456789", host.RunUntil(service.GetFcMToken()));
        // The second answer must come from what the service kept, since the push service is asked
        // just once for both.
        Assert.Equal("abcdef0123456789", host.RunUntil(service.GetFcMToken()));
        Assert.Equal(1, push.Requests);

        // A refreshed token replaces the kept one. The log may show its first six characters and
        // an ellipsis, enough to tell tokens apart, and no message may hold all sixteen.
        push.Refresh("fedcba9876543210");
        Assert.Equal("fedcba9876543210", host.RunUntil(service.GetFcMToken()));
        Assert.True(log.Contains(LogLevel.Information, "Received Registration Token: fedcba…"));
        Assert.DoesNotContain(log.Lines.Entries, e => e.Message.Contains("fedcba9876543210", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedTokenRequestAnswersEmpty()
    {
        using var host = new HeadlessHost();
        var (service, _, _) = Compose(host, new CountingPush { Fail = true }, null);
        // The exception ends inside the service and the caller gets an empty string, so callers
        // have to treat empty as no token. Neither Bootstrap nor Initialize has run here, and the
        // request still has to answer.
        Assert.Equal("", host.RunUntil(service.GetFcMToken()));
    }
}
