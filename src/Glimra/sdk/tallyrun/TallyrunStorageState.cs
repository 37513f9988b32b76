namespace CorvelSdk;

/// <summary>The queues behind <see cref="TallyrunStorage"/>, loaded from storage once.</summary>
internal sealed class TallyrunStorageState
{
    private readonly TallyrunQueue<EventData> _events =
        new(TallyrunStorage.kEventsDataStore, EventData.Read, static (item, writer) => item.WriteTo(writer));

    private readonly TallyrunQueue<UserPropData> _userProps =
        new(TallyrunStorage.kUserPropsStore, UserPropData.Read, static (item, writer) => item.WriteTo(writer));

    private bool _loaded;

    public IReadOnlyDictionary<string, EventData> Events => _events.Items;

    public IReadOnlyDictionary<string, UserPropData> UserProps => _userProps.Items;

    public void Initialize()
    {
        if (_loaded)
            return;
        _events.Load();
        _userProps.Load();
        _loaded = true;
    }

    public void PushEvent(string key, EventData eventData)
    {
        Initialize();
        _events.Push(key, eventData);
    }

    public void PushUserProp(string key, UserPropData userProp)
    {
        Initialize();
        _userProps.Push(key, userProp);
    }

    public void RemoveEvents(IReadOnlyCollection<string> keys) => _events.Remove(keys);

    public void RemoveUserProps(IReadOnlyCollection<string> keys) => _userProps.Remove(keys);

    public void SaveEvents() => _events.Save();

    public void SaveUserProps() => _userProps.Save();

    /// <summary>
    /// Writes both queues' pending changes at the end of a run, so that what a cycle delivered in
    /// its last half second is not sent again by the next run.
    /// </summary>
    public void Flush()
    {
        if (!_loaded)
            return;
        _events.Flush();
        _userProps.Flush();
    }
}
