namespace CorvelSdk;

/// <summary>
/// The user's properties (name to text, integer, fraction, boolean or JSON structure) and how
/// often each event was tracked; both kept on the device for the life of the install.
/// </summary>
public sealed class UserProps
{
    private OrderedDictionary<string, object?> _userProperties = new(StringComparer.Ordinal);
    private OrderedDictionary<string, int> _eventCounters = new(StringComparer.Ordinal);
    private bool _loaded;

    /// <summary>The live map; integers read back as long, fractions as double.</summary>
    public IReadOnlyDictionary<string, object?> UserProperties
    {
        get
        {
            Initialize();
            return _userProperties;
        }
    }

    public IReadOnlyDictionary<string, int> EventCounters
    {
        get
        {
            Initialize();
            return _eventCounters;
        }
    }

    /// <summary>
    /// Loads both maps from storage, once: a change made before the SDK initialised was made on
    /// the loaded maps already, and loading again would throw it away.
    /// </summary>
    public void Initialize()
    {
        if (_loaded)
            return;
        _userProperties = UserPropsStorage.LoadUserProperties();
        _eventCounters = UserPropsStorage.LoadEventCounters();
        _loaded = true;
    }

    public void SetUserProperty(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Initialize();
        // Kept in the form it reads back in after a restart.
        _userProperties[name] = SdkJson.ToPlain(SdkJson.ToNode(value));
        UserPropsStorage.ScheduleSave(_userProperties);
    }

    public void TrackEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        Initialize();
        _eventCounters[eventName] = _eventCounters.GetValueOrDefault(eventName) + 1;
        UserPropsStorage.ScheduleSave(_eventCounters);
    }
}
