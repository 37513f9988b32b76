/*
 * Counts a full-screen ad down on frame time and tells the overlay what to show. Begin stores the
 * callbacks and starts the count, Update takes off each frame's time, and Close ends the ad and
 * reports it. At zero a rewarded ad pays out, while a plain one gets its close button.
 */
using System.Globalization;
using Glimra.Engine.Scene;

namespace Glimra.Desktop.Platform;

/// <summary>Runs the full-screen ad's countdown and keeps the banner's size on the frame clock.</summary>
internal sealed class TestAdClock : Component
{
    private bool _running;
    private bool _rewarded;
    private double _remaining;
    private Action? _onRewardEarned;
    private Action? _onClosed;

    /// <summary>
    /// Must be set before Begin or the first Update, which use it without a null check.
    /// </summary>
    public TestAdOverlay Overlay { get; set; } = null!;

    public void Begin(bool rewarded, int seconds, Action onRewardEarned, Action onClosed)
    {
        _running = true;
        _rewarded = rewarded;
        _remaining = seconds;
        _onRewardEarned = onRewardEarned;
        _onClosed = onClosed;
        ShowCountdown();
    }

    public void BeginDebugger()
    {
        // With the count stopped and the callbacks dropped, a later Close hides the overlay and
        // reports nothing.
        _running = false;
        _onRewardEarned = null;
        _onClosed = null;
    }

    /// <summary>The close button: ends the ad; a rewarded ad closed early earns nothing.</summary>
    public void Close()
    {
        _running = false;
        Overlay.HideFullScreen();
        // Cleared before the invoke, so a callback that begins another ad does not lose the new
        // callbacks.
        var closed = _onClosed;
        _onClosed = null;
        _onRewardEarned = null;
        closed?.Invoke();
    }

    protected override void Update()
    {
        Overlay.FitBanner();
        if (!_running)
            return;
        _remaining -= Loop.DeltaTime;
        if (_remaining > 0)
        {
            ShowCountdown();
            return;
        }

        _running = false;
        if (_rewarded)
        {
            Overlay.Countdown("Reward earned: 10 coins");
            var earned = _onRewardEarned;
            _onRewardEarned = null;
            earned?.Invoke();
        }
        else
        {
            Overlay.Countdown("You can close the ad now");
            Overlay.ShowClose();
        }
    }

    private void ShowCountdown()
    {
        // Rounded up, so 4.2 reads as 5 and 0 is not shown while time remains.
        var seconds = (int)Math.Ceiling(_remaining);
        Overlay.Countdown(_rewarded
            ? string.Create(CultureInfo.InvariantCulture, $"Reward in {seconds} s")
            : string.Create(CultureInfo.InvariantCulture, $"Close in {seconds} s"));
    }
}
