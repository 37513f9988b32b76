using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Storage;

namespace CorvelSdk;

/// <summary>The queues behind <see cref="TallyrunStorage"/>, loaded from storage once.</summary>
/// <param name="loop">The loop whose runtime holds the queues; it tracks their store work.</param>
internal sealed class TallyrunStorageState(MainLoop loop)
{
    private readonly TallyrunQueue<EventData> _events =
        new(loop, TallyrunStorage.kEventsDataStore, EventData.Read, static (item, writer) => item.WriteTo(writer));

    private readonly TallyrunQueue<UserPropData> _userProps =
        new(loop, TallyrunStorage.kUserPropsStore, UserPropData.Read, static (item, writer) => item.WriteTo(writer));

    private bool _loaded;

    public TallyrunQueue<EventData> Events => _events;

    public TallyrunQueue<UserPropData> UserProps => _userProps;

    public void Initialize()
    {
        if (_loaded)
            return;
        var settings = Corvel.State.Settings;
        var store = settings.Queues ?? settings.Preferences as IRecordQueueStore;
        if (store is null)
        {
            Log.Warning("Tallyrun: the preferences keep no queues; queued items last only for this run");
            store = new MemoryPreferences();
        }

        var cap = new QueueCap(settings.MaxQueuedItems, settings.MaxQueuedBytes);
        _events.Load(store.OpenQueue(Storage.GetKey(TallyrunStorage.kEventsDataStore)), cap, Corvel.State.Store);
        _userProps.Load(store.OpenQueue(Storage.GetKey(TallyrunStorage.kUserPropsStore)), cap, Corvel.State.Store);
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

    /// <summary>
    /// Stores both queues' pending changes at the end of a run, so that nothing queued in its last half
    /// second is lost, and waits until the store has them.
    /// </summary>
    public void Flush()
    {
        if (!_loaded)
            return;
        _events.Flush();
        _userProps.Flush();
    }
}
