/*
 * Joins two rule lists with a logical AND: segments are tested first, then performed events, and
 * the first rule that fails ends the test.
 */
namespace CorvelSdk;

/// <summary>An audience: every segment and every performed-event rule must hold; empty lists hold.</summary>
public sealed class ConditionsChecker
{
    private readonly SegmentChecker[] _segments;
    private readonly PerformedEventChecker[] _performedEvents;

    public ConditionsChecker(IEnumerable<SegmentChecker> segments, IEnumerable<PerformedEventChecker> performedEvents)
    {
        ArgumentNullException.ThrowIfNull(segments);
        ArgumentNullException.ThrowIfNull(performedEvents);
        // Copying runs a lazy sequence once, here, and keeps later changes to the caller's
        // collection out of IsFit.
        _segments = [.. segments];
        _performedEvents = [.. performedEvents];
    }

    public bool IsFit(IAudience audience)
    {
        foreach (var segment in _segments)
        {
            if (!segment.IsFit(audience))
                return false;
        }

        foreach (var performedEvent in _performedEvents)
        {
            if (!performedEvent.IsFit(audience))
                return false;
        }

        return true;
    }
}
