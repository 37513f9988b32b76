/*
 * Turns app lifecycle signals into scheduled local reminders. Construction clears what was
 * scheduled before and subscribes to two signals. The bootstrap signal copies the remote settings
 * and the parsed plan into fields, and each later loss of focus uses those copies to replace the
 * whole schedule. A focus change that arrives before bootstrap does nothing, because the settings
 * have not been read yet.
 */
using Glimra.Frame.Signals;
using System.Text.Json;
using Glimra.Engine.Logging;
using Glimra.Engine.Signals;
using Glimra.RemoteConfig;
using Glimra.Settings;

namespace Glimra.Notifications;

/// <summary>Plans a fresh series of reminders from the remote schedule each time the app loses focus, unless the user switched them off.</summary>
public sealed class NotificationProviderService
{
    public const string kNotifications = "notifications";

    private readonly SignalBus _signalBus;
    private readonly INotificationService _notificationService;
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly TimeProvider _clock;
    private readonly ISettingsService _settingsService;
    private bool _isBootsTrapComplete;
    private int _startNotificationsAfter;
    private int _notificationsDuration;
    private bool _enableNotifications;
    /// <summary>
    /// Null until bootstrap has parsed a plan, and again when parsing fails; scheduling is then
    /// skipped.
    /// </summary>
    private NotificationVariant? _notifications;

    public NotificationProviderService(SignalBus signalBus, INotificationService notificationService, IRemoteConfigService remoteConfigService, TimeProvider clock,
        ISettingsService settingsService)
    {
        _signalBus = signalBus;
        _notificationService = notificationService;
        _remoteConfigService = remoteConfigService;
        _clock = clock;
        _settingsService = settingsService;
        Log.Info("Start Notification Provider initialization...");
        _notificationService.CancelAllNotifications();
        _signalBus.Subscribe<AppStateChangeSignal>(OnAppStateChange);
        _signalBus.Subscribe<AppBootstrappedSignal>(OnAppBootstrapped);
    }

    /// <summary>Draws the texts; replaceable so a plan can be reproduced.</summary>
    public Random Random { get; set; } = Random.Shared;

    private void OnAppBootstrapped()
    {
        _isBootsTrapComplete = true;
        // Values are read only when this signal arrives, so a later change in the remote config
        // has no effect until it is handled again.
        _enableNotifications = _remoteConfigService.GetValue("enableNotifications").BoolValue;
        _startNotificationsAfter = (int)_remoteConfigService.GetValue("startNotificationsAfter").LongValue;
        _notificationsDuration = (int)_remoteConfigService.GetValue("notificationsDuration").LongValue;
        try
        {
            _notifications = NotificationVariant.Parse(_remoteConfigService.GetValue(kNotifications).StringValue);
        }
        catch (JsonException e)
        {
            Log.Warning($"Notification plan unreadable: {e.Message}");
            // An unreadable plan doesn't stop bootstrap: the next loss of focus still cancels old
            // reminders but creates none.
            _notifications = null;
        }
    }

    private void OnAppStateChange(AppStateChangeSignal signal)
    {
        if (signal.HasFocus || !_isBootsTrapComplete || !_enableNotifications)
            return;
        // Cancelling comes before the user's setting is checked, so switching reminders off also
        // removes those already scheduled, and repeated focus losses don't pile up duplicates.
        _notificationService.CancelAllNotifications();
        if (_notifications is null || !_settingsService.GetRemindersStatus())
            return;
        // Planned from the local time at which focus was lost, so each new loss moves the series.
        var plan = NotificationPlanner.Plan(_clock.GetLocalNow(), _clock.LocalTimeZone, _startNotificationsAfter, _notificationsDuration, _notifications, Random);
        foreach (var notification in plan)
        {
            _notificationService.CreateNotification(notification.title, notification.body, notification.date);
            Log.Info(notification.title + "\n" + notification.body);
        }
    }
}
