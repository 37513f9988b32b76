namespace CorvelSdk;

/// <summary>What audience rules test: the device and user properties and the event counters.</summary>
public interface IAudience
{
    /// <summary>
    /// The property of this name: a user property replaces a device property of the same name.
    /// True when the name is known, whatever its value (it may be none).
    /// </summary>
    bool TryGetProperty(string name, out object? value);

    /// <summary>How often the event was tracked; false when it has no counter.</summary>
    bool TryGetEventCount(string eventName, out int count);
}
