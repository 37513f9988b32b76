using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>
/// Local notifications on a desktop: pending ones are kept in the data folder and, while the app
/// runs, shown when due as a desktop notification (notify-send) or, where there is none, through
/// the window's own reminder sheet. Starting with "--notification-id N" stands for "opened from that reminder".
/// A reminder that fell due while the app was closed is shown once, the next time the user is free for it.
/// </summary>
public sealed class DesktopNotificationScheduler : ILocalNotificationScheduler, IFrameSystem
{
    private static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(1);
    private static readonly JsonTypeInfo<List<PendingNotification>> Json =
        new DesktopPlatformJsonContext(new JsonSerializerOptions { WriteIndented = true }).ListPendingNotification;

    private readonly string _path;
    private readonly TimeProvider _clock;
    private readonly int? _launchNotificationId;
    private readonly string? _notifySend;
    private readonly Action<LocalNotification> _showInApp;
    private readonly Func<bool> _userIsFree;
    private List<PendingNotification> _pending = [];
    private LocalNotification? _missed;
    /// <summary>
    /// Starts at the earliest possible time, so the first frame with something pending checks at
    /// once.
    /// </summary>
    private DateTimeOffset _nextCheck;

    /// <param name="showInApp">Shows a due reminder inside the app when the desktop cannot.</param>
    /// <param name="userIsFree">Whether a missed reminder may come up now (not over the onboarding or a modal); always, when not given.</param>
    public DesktopNotificationScheduler(string dataPath, TimeProvider clock, int? launchNotificationId, string? notifySendPath, Action<LocalNotification> showInApp,
        Func<bool>? userIsFree = null)
    {
        _path = Path.Combine(dataPath, "notifications.json");
        _clock = clock;
        _launchNotificationId = launchNotificationId;
        _notifySend = notifySendPath;
        _showInApp = showInApp ?? throw new ArgumentNullException(nameof(showInApp));
        _userIsFree = userIsFree ?? (static () => true);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Each read builds a new list, so a caller's copy does not follow later changes.
    /// </summary>
    public IReadOnlyList<LocalNotification> Pending => [.. _pending.Select(p => p.Notification)];

    public void Initialize(IReadOnlyList<NotificationChannel> channels)
    {
        _pending = Load();
        // Of those that fell due while the app was closed, only the latest is worth telling: the rest are stale.
        var now = _clock.GetUtcNow();
        _missed = _pending.Where(p => p.Notification.DeliveryTime <= now).MaxBy(p => p.Notification.DeliveryTime)?.Notification;
        if (_pending.RemoveAll(p => p.Notification.DeliveryTime <= now) > 0)
            Store();
        IsInitialized = true;
        Log.Info($"Notifications ready on {channels.Count} channel(s), {_pending.Count} pending" + (_missed is null ? "" : ", one missed while closed"));
    }

    public bool TryGetLaunchNotification(out int? notificationId)
    {
        notificationId = _launchNotificationId;
        return _launchNotificationId is not null;
    }

    public int Schedule(LocalNotification notification)
    {
        // One above the highest pending id: with 2 and 5 pending the next is 6. An empty list
        // starts again at 1, so an id is unique among the pending reminders only.
        var id = _pending.Count == 0 ? 1 : _pending.Max(p => p.Id) + 1;
        _pending.Add(new PendingNotification(id, notification));
        Store();
        return id;
    }

    public void CancelAll()
    {
        _pending.Clear();
        Store();
    }

    public void RunFrame(MainLoop loop)
    {
        var now = _clock.GetUtcNow();
        if (!IsInitialized || now < _nextCheck || (_pending.Count == 0 && _missed is null))
            return;
        _nextCheck = now + CheckInterval;
        if (_missed is { } missed && _userIsFree())
        {
            _missed = null;
            Show(missed);
        }

        foreach (var item in _pending)
        {
            if (item.Notification.DeliveryTime <= now)
            {
                ShowDue(now);
                return;
            }
        }
    }

    // Apart from RunFrame: a lambda capturing its "now" would allocate a closure on every frame.
    private void ShowDue(DateTimeOffset now)
    {
        // The due reminders are copied out, then removed and stored before any is shown. That way
        // a failure while showing does not bring them back, and the in-app callback may schedule
        // new ones without disturbing the loop below.
        var due = _pending.FindAll(p => p.Notification.DeliveryTime <= now);
        _pending.RemoveAll(due.Contains);
        Store();
        foreach (var item in due)
            Show(item.Notification);
    }

    private void Show(LocalNotification notification)
    {
        if (_notifySend is not null && TryNotifySend(notification))
            return;
        _showInApp(notification);
    }

    private bool TryNotifySend(LocalNotification notification)
    {
        try
        {
            var start = new ProcessStartInfo(_notifySend!) { UseShellExecute = false };
            start.ArgumentList.Add("--app-name=Glimra");
            // The texts come from remote configuration: a title starting with "-" must not read as an option.
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(notification.Title);
            start.ArgumentList.Add(notification.Body);
            // Success means the program was started; the frame does not wait for it to finish.
            using var process = Process.Start(start);
            return process is not null;
        }
#pragma warning disable CA1031 // any failure falls back to the in-app toast
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Warning($"notify-send failed: {e.Message}");
            return false;
        }
    }

    private List<PendingNotification> Load()
    {
        try
        {
            return File.Exists(_path)
                ? JsonSerializer.Deserialize(File.ReadAllText(_path), Json) ?? []
                : [];
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Log.Warning($"Pending notifications unreadable, starting empty: {e.Message}");
            return [];
        }
    }

    private void Store()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            // The text goes to a temporary file that then replaces the real one, so an interrupted
            // write leaves the earlier list readable.
            var temp = _path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(_pending, Json));
            File.Move(temp, _path, overwrite: true);
        }
        catch (IOException e)
        {
            // The list in memory stays in force, so reminders still appear during this run.
            Log.Error($"Could not keep pending notifications: {e.Message}");
        }
    }
}
