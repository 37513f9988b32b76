/*
 * Each frame asks the countdown for its remaining milliseconds, turns them into text and writes
 * that text if it differs. The format string does two jobs: it selects how the seconds are split
 * and is then passed to the formatter. Until a timer is set, the text keeps whatever it held.
 */
using System.Globalization;
using Glimra.Engine.Logging;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>Shows a countdown's time left in a text, rewriting the text only when it changes.</summary>
public sealed class TimerDisplayer : Component
{
    /// <summary>
    /// Minutes are not wrapped at the hour in this format and the next: 3725 seconds come out as
    /// 62:05.
    /// </summary>
    public const string kMinutesSeconds = "{0:0}:{1:00}";
    public const string kTwoDigitMinutesSeconds = "{0:00}:{1:00}";
    public const string kHoursMinutesSeconds = "{0:00}:{1:00}:{2:00}";

    private Text _text = null!;
    private string? _reportedFormat;

    public string timerFormat { get; private set; } = kMinutesSeconds;

    public ICountdown? Timer { get; private set; }

    public void SetTimer(ICountdown timer) => Timer = timer;

    /// <summary>
    /// Only the three constants above are supported; another string makes the display empty and
    /// logs an error.
    /// </summary>
    public void SetTimerFormat(string format) => timerFormat = format;

    /// <summary>The time left as this display writes it.</summary>
    public string Format(double timeLeftMs)
    {
        // Rounds up, so the last second shows as 1 until the time has run out: 61,200 ms counts as
        // 62 s, or 1:02.
        var s = (long)Math.Ceiling(timeLeftMs / 1000);
        switch (timerFormat)
        {
            case kMinutesSeconds:
            case kTwoDigitMinutesSeconds:
                return string.Format(CultureInfo.InvariantCulture, timerFormat, s / 60, s % 60);
            case kHoursMinutesSeconds:
                // 3725 seconds split into 1 hour, 2 minutes and 5 seconds, written 01:02:05.
                return string.Format(CultureInfo.InvariantCulture, timerFormat, s / 3600, s % 3600 / 60, s % 3600 % 60);
            default:
                // Once per format: the display is refreshed every frame.
                if (_reportedFormat != timerFormat)
                {
                    _reportedFormat = timerFormat;
                    Log.Error("TimerDisplayerFormat not implemented!");
                }

                return "";
        }
    }

    protected override void Awake() => _text = GetComponent<Text>() ?? throw new InvalidOperationException($"{nameof(TimerDisplayer)} on \"{Name}\" needs a Text.");

    protected override void Update()
    {
        if (Timer is null)
            return;
        var value = Format(Timer.TimeLeftMs);
        if (!string.Equals(_text.Value, value, StringComparison.Ordinal))
            _text.Value = value;
    }
}
