/*
 * Tests an audience's counter for one named event: the two presence conditions are answered by
 * whether a counter was found, and any other condition goes to the inherited TestNumeric with the
 * configured count as its only operand.
 */
namespace CorvelSdk;

/// <summary>One event-count test of a condition or an experiment's audience.</summary>
public sealed class PerformedEventChecker : BaseConditionChecker
{
    private readonly int _id;
    private readonly string _eventName;
    private readonly int _eventCountValue;
    private readonly string? _condition;

    public PerformedEventChecker(int id, string eventName, int eventCountValue, string? condition)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        _id = id;
        _eventName = eventName;
        _eventCountValue = eventCountValue;
        _condition = condition;
    }

    public bool IsFit(IAudience audience)
    {
        ArgumentNullException.ThrowIfNull(audience);
        var tracked = audience.TryGetEventCount(_eventName, out var counter);
        if (_condition == kNotSet)
            return !tracked;
        if (_condition == kSet)
            return tracked;
        // An untracked event is not compared as 0; it fails whatever the configured count is.
        if (string.IsNullOrEmpty(_condition) || !tracked)
            return false;
        return TestNumeric(counter, _condition, [_eventCountValue]);
    }
}
