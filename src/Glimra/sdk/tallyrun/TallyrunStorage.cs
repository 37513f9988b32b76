namespace CorvelSdk;

/// <summary>The collector's two persistent queues: events and user-property changes.</summary>
internal static class TallyrunStorage
{
    public const string kEventsDataStore = "TALLYRUN/ED";
    public const string kUserPropsStore = "TALLYRUN/UP";

    private static TallyrunQueue<EventData> _events = NewEventsQueue();
    private static TallyrunQueue<UserPropData> _userProps = NewUserPropsQueue();
    private static bool _loaded;

    public static IReadOnlyDictionary<string, EventData> Events => _events.Items;

    public static IReadOnlyDictionary<string, UserPropData> UserProps => _userProps.Items;

    /// <summary>
    /// Loads both queues, once: items queued before the collector started were queued on the
    /// loaded queues already, and loading again would throw them away.
    /// </summary>
    public static void Initialize()
    {
        if (_loaded)
            return;
        _events.Load();
        _userProps.Load();
        _loaded = true;
    }

    public static void PushEvent(string key, EventData eventData)
    {
        Initialize();
        _events.Push(key, eventData);
    }

    public static void PushUserProp(string key, UserPropData userProp)
    {
        Initialize();
        _userProps.Push(key, userProp);
    }

    public static void RemoveEvents(IReadOnlyCollection<string> keys) => _events.Remove(keys);

    public static void RemoveUserProps(IReadOnlyCollection<string> keys) => _userProps.Remove(keys);

    public static void SaveEvents() => _events.Save();

    public static void SaveUserProps() => _userProps.Save();

    /// <summary>
    /// Writes both queues' pending changes at the end of a run, so that what a cycle delivered in
    /// its last half second is not sent again by the next run.
    /// </summary>
    public static void Flush()
    {
        if (!_loaded)
            return;
        _events.Flush();
        _userProps.Flush();
    }

    internal static void Reset()
    {
        _events = NewEventsQueue();
        _userProps = NewUserPropsQueue();
        _loaded = false;
    }

    private static TallyrunQueue<EventData> NewEventsQueue() =>
        new(kEventsDataStore, EventData.Read, static (item, writer) => item.WriteTo(writer));

    private static TallyrunQueue<UserPropData> NewUserPropsQueue() =>
        new(kUserPropsStore, UserPropData.Read, static (item, writer) => item.WriteTo(writer));
}
