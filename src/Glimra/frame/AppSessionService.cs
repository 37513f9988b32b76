/*
 * Keeps a run counter and the latest leave time in the preferences. Bootstrap raises the counter
 * and subscribes to the quit and focus signals, each of which overwrites the stored time with the
 * current UTC time. Readers get that time in the local zone, or the present moment when nothing
 * usable is stored.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Signals;
using Glimra.Engine.Storage;
using Glimra.Frame.Signals;
using Utils.Persistent;

namespace Glimra.Frame;

/// <summary>Counts app sessions and records when the user last left the app.</summary>
public sealed class AppSessionService : IAppSessionService
{
    public const string kSessionNumber = "APP_SESSION/NUMBER";
    public const string kTimeOnQuit = "APP_SESSION/TIME_ON_QUIT";

    private readonly SignalBus _signalBus;
    private readonly IPreferences _preferences;
    private readonly TimeProvider _clock;
    /// <summary>
    /// Set by the first successful read, after which times recorded later in this run no longer
    /// change the answer; the "now" fall-back is not kept here.
    /// </summary>
    private DateTimeOffset? _lastSessionQuitTime;

    public AppSessionService(SignalBus signalBus, IPreferences preferences, TimeProvider clock)
    {
        _signalBus = signalBus;
        _preferences = preferences;
        _clock = clock;
    }

    public void Bootstrap()
    {
        _signalBus.Subscribe<AppQuitSignal>(OnQuit);
        _signalBus.Subscribe<AppStateChangeSignal>(OnStateChange);
        // A missing counter reads as 0, so the first run stores 1. Each call counts a session, so
        // call it once per run.
        _preferences.SetInt(kSessionNumber, GetSessionNumber() + 1);
    }

    public int GetSessionNumber() => _preferences.GetInt(kSessionNumber, 0);

    public DateTimeOffset GetLastSessionQuitTime()
    {
        if (_lastSessionQuitTime is { } cached)
            return cached;
        var stored = _preferences.GetString(kTimeOnQuit, "");
        if (string.IsNullOrEmpty(stored))
            return _clock.GetLocalNow();
        // The strict parse comes before decoding: "-5" passes, while "12a", " 5" and "1,000" are
        // refused.
        if (!long.TryParse(stored, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _)
            || !StoredValues.TryDecodeTime(stored, out var time))
        {
            // Raising here would break whoever asks (the reminder planner); a damaged value counts as absent.
            Log.Warning($"Stored quit time \"{stored}\" is not a decimal integer; treating it as absent");
            return _clock.GetLocalNow();
        }

        _lastSessionQuitTime = TimeZoneInfo.ConvertTime(time, _clock.LocalTimeZone);
        return _lastSessionQuitTime.Value;
    }

    private void OnQuit() => RecordQuitTime();

    private void OnStateChange(AppStateChangeSignal signal) => RecordQuitTime();

    private void RecordQuitTime() =>
        _preferences.SetString(kTimeOnQuit, StoredValues.EncodeTime(_clock.GetUtcNow()));
}
