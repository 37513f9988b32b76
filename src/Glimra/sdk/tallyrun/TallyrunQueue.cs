using System.Buffers;
using System.Text;
using System.Text.Json;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Storage;

namespace CorvelSdk;

/// <summary>
/// One persistent queue of the collector: items in the order queued, each under its queue key, kept
/// in an append-only record store. The main loop only writes each new item's stored form and hands
/// the new ones over 500 ms later; adding, trimming to the cap, reading and removing run on a lane
/// off the main thread and cost in proportion to the items they touch. A queue stored the old way,
/// as one JSON object under the SDK key, is moved into the store at the first load.
/// </summary>
internal sealed class TallyrunQueue<T>
    where T : class
{
    private readonly string _storeKey;
    private readonly Func<JsonElement, T?> _read;
    private readonly Action<T, Utf8JsonWriter> _write;
    private readonly DebounceDispatcher _updatesDispatcher = new(500);
    private readonly Action _save;
    private readonly StoreLane _lane;
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private IRecordQueue? _store;
    private QueueCap _cap = QueueCap.None;
    private List<(string Key, string Text)> _pending = [];
    private long _stored;
    // The change on the lane that _stored was counted by. Changes run there in the order applied,
    // but their ends can reach the loop in another order, and an older count must not undo a newer.
    private long _applied;
    private long _storedBy;
    private long _handedOver;
    private string _lastKey = "";
    private int _repeats;
    private bool _dropLogged;

    public TallyrunQueue(MainLoop loop, string storeKey, Func<JsonElement, T?> read, Action<T, Utf8JsonWriter> write)
    {
        _lane = new StoreLane(loop);
        _storeKey = storeKey;
        _read = read;
        _write = write;
        // One shared action: every change gets its own delayed hand-over.
        _save = Save;
    }

    /// <summary>Items queued: those in the store as last heard from it, those on their way there, and those not yet handed over.</summary>
    public long Count => _stored + _handedOver + _pending.Count;

    /// <summary>Items dropped in this run because the queue was over its cap, oldest first.</summary>
    public long Dropped { get; private set; }

    internal string StoreKey => _storeKey;

    /// <summary>Opens the store and starts moving a queue stored the old way into it; returns at once.</summary>
    public void Load(IRecordQueue store, QueueCap cap, PrefixedStore preferences)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(preferences);
        (_store, _cap) = (store, cap);
        MoveOldForm(preferences).Forget("Tallyrun could not load a queue");
    }

    /// <summary>Queues the item under the key, or under "0" + key, "00" + key ... when the key is taken.</summary>
    public void Push(string key, T item)
    {
        // Keys are times in milliseconds, which do not go back: only the newest key can be taken.
        _repeats = key == _lastKey ? _repeats + 1 : 0;
        _lastKey = key;
        _pending.Add((new string('0', _repeats) + key, StoredForm(item)));
        _updatesDispatcher.Dispatch(_save);
    }

    /// <summary>Hands what is pending to the store now; yields the place of the newest item queued, the end of a sending cycle's snapshot.</summary>
    public Task<long> Seal()
    {
        var batch = TakePending();
        return Apply(batch.Count, store => (Add(store, batch), store.Totals.Newest));
    }

    /// <summary>Runs <paramref name="work"/> on the store, after everything handed over before it.</summary>
    public Task<TResult> OnStore<TResult>(Func<IRecordQueue, TResult> work) => _lane.Run(() => work(Store));

    /// <summary>Removes every item up to and including the place, with the body marked as sending.</summary>
    public Task RemoveThrough(long through) => Apply(0, store => (0L, store.RemoveThrough(through)));

    /// <summary>The items queued now, in order, read from the store; for tests and tools.</summary>
    public async Task<List<(string Key, T Item)>> ReadAll()
    {
        var through = await Seal();
        return await OnStore(store =>
        {
            var items = new List<(string, T)>();
            for (long after = 0; after < through && store.Read(after, 1024) is { Count: > 0 } page; after = page[^1].Place)
            {
                foreach (var record in page.Where(r => r.Place <= through))
                {
                    using var stored = JsonDocument.Parse(record.Text);
                    if (_read(stored.RootElement) is { } item)
                        items.Add((record.Key, item));
                }
            }

            return items;
        });
    }

    /// <summary>Hands over now what the delayed hand-over has not, and waits until it is stored: for the end of a run.</summary>
    public void Flush()
    {
        _updatesDispatcher.Flush();
        _lane.Drain();
    }

    private IRecordQueue Store => _store ?? throw new InvalidOperationException("The queue is not loaded.");

    private async Task MoveOldForm(PrefixedStore preferences)
    {
        var old = preferences.GetString(_storeKey);
        var moved = await Apply(0, store =>
        {
            var items = old.Length == 0 ? [] : ReadOldForm(old);
            return (Add(store, items), (long)items.Count);
        });
        // Only once the items are in the store: a run killed before keeps the old form to move again.
        if (old.Length > 0)
            preferences.Preferences.DeleteKey(preferences.GetKey(_storeKey));
        if (moved > 0)
            Log.Info($"Tallyrun: moved {moved} queued items of \"{_storeKey}\" into the queue store");
    }

    private void Save()
    {
        var batch = TakePending();
        if (batch.Count > 0)
            Apply(batch.Count, store => (Add(store, batch), 0)).Forget("Tallyrun could not store queued items");
    }

    /// <summary>Appends the items and trims the queue to its cap; yields how many the cap dropped.</summary>
    private long Add(IRecordQueue store, List<(string Key, string Text)> items)
    {
        if (items.Count == 0)
            return 0;
        store.Append(items);
        return store.Trim(_cap.MaxItems, _cap.MaxBytes);
    }

    private List<(string Key, string Text)> TakePending()
    {
        var batch = _pending;
        _pending = [];
        return batch;
    }

    /// <summary>
    /// Runs a change on the lane, carrying <paramref name="handedOver"/> new items; back on the loop, takes
    /// the store's count as the truth up to that change and counts what the cap dropped.
    /// </summary>
    private async Task<TResult> Apply<TResult>(int handedOver, Func<IRecordQueue, (long Dropped, TResult Result)> change)
    {
        _handedOver += handedOver;
        var order = ++_applied;
        try
        {
            var (dropped, result, count) = await _lane.Run(() =>
            {
                var (dropped, result) = change(Store);
                return (dropped, result, Store.Totals.Count);
            });
            if (order > _storedBy)
                (_stored, _storedBy) = (count, order);
            if (dropped > 0)
                CountDropped(dropped);
            return result;
        }
        finally
        {
            _handedOver -= handedOver;
        }
    }

    private void CountDropped(long dropped)
    {
        Dropped += dropped;
        if (_dropLogged)
            return;
        _dropLogged = true;
        Log.Warning($"Tallyrun: the queue \"{_storeKey}\" is over its cap of {_cap.MaxItems} items or {_cap.MaxBytes} bytes: " +
                    $"dropped the oldest {dropped}; further drops in this run are counted, not logged");
    }

    private string StoredForm(T item)
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer))
            _write(item, writer);
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    private List<(string Key, string Text)> ReadOldForm(string text)
    {
        var items = new List<(string, string)>();
        try
        {
            using var stored = JsonDocument.Parse(text);
            if (stored.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("not a JSON object");
            var buffer = new ArrayBufferWriter<byte>();
            using var writer = new Utf8JsonWriter(buffer);
            foreach (var entry in stored.RootElement.EnumerateObject())
            {
                if (_read(entry.Value) is not { } item)
                {
                    Log.Warning($"Tallyrun: a stored entry of \"{_storeKey}\" is malformed and was dropped");
                    continue;
                }

                buffer.ResetWrittenCount();
                writer.Reset(buffer);
                _write(item, writer);
                writer.Flush();
                items.Add((entry.Name, Encoding.UTF8.GetString(buffer.WrittenSpan)));
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"Tallyrun: the stored \"{_storeKey}\" could not be read ({e.Message}); the queue starts empty");
            items.Clear();
        }

        return items;
    }
}
