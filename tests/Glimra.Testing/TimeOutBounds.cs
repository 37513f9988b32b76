namespace Glimra.Testing;

/// <summary>
/// How long a wait that ends by its time-out may be seen to take, on a real clock or a virtual
/// one that frames drive. A loaded machine runs frames and threads late, so the end shows late;
/// the slack for that stays below the time-out itself, so a wait that runs its time-out twice, or
/// ends only by a longer default (an HTTP client's 100 s, a backstop of minutes), still fails.
/// </summary>
public static class TimeOutBounds
{
    private const double kSlack = 0.9;

    /// <summary>The latest the end of a wait bounded by <paramref name="timeOut"/> may be seen, counted from the start of the wait or earlier.</summary>
    public static TimeSpan Latest(TimeSpan timeOut) => timeOut + (timeOut * kSlack);
}
