/*
 * Answers rule lookups from three maps that are held by reference, not copied, so a change the
 * caller makes to them shows in the next lookup.
 */
namespace CorvelSdk;

/// <summary>An audience made of the three plain maps the rules read.</summary>
public sealed class AudienceProps : IAudience
{
    private readonly IReadOnlyDictionary<string, object?> _deviceProps;
    private readonly IReadOnlyDictionary<string, object?> _userProperties;
    private readonly IReadOnlyDictionary<string, int> _eventCounters;

    public AudienceProps(
        IReadOnlyDictionary<string, object?> deviceProps,
        IReadOnlyDictionary<string, object?> userProperties,
        IReadOnlyDictionary<string, int> eventCounters)
    {
        ArgumentNullException.ThrowIfNull(deviceProps);
        ArgumentNullException.ThrowIfNull(userProperties);
        ArgumentNullException.ThrowIfNull(eventCounters);
        _deviceProps = deviceProps;
        _userProperties = userProperties;
        _eventCounters = eventCounters;
    }

    /// <summary>
    /// A key in the user map ends the search even when its value is null: a null "country" there
    /// hides "US" in the device map and still returns true.
    /// </summary>
    public bool TryGetProperty(string name, out object? value) =>
        _userProperties.TryGetValue(name, out value) || _deviceProps.TryGetValue(name, out value);

    public bool TryGetEventCount(string eventName, out int count) => _eventCounters.TryGetValue(eventName, out count);
}
