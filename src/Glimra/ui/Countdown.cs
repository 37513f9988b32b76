using Glimra.Engine.Loop;

namespace Glimra.UI;

/// <summary>Counts down on the loop's frame clock from the moment it is made.</summary>
public sealed class Countdown : ICountdown
{
    private readonly MainLoop _loop;
    private readonly double _endsAt;

    public Countdown(MainLoop loop, TimeSpan duration)
    {
        ArgumentNullException.ThrowIfNull(loop);
        _loop = loop;
        _endsAt = loop.Time + duration.TotalSeconds;
    }

    public double TimeLeftMs => Math.Max(0, (_endsAt - _loop.Time) * 1000);
}
