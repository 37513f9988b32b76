using System.Buffers;
using System.Text;
using System.Text.Json;
using Glimra.Engine.Logging;

namespace CorvelSdk;

/// <summary>
/// One persistent queue of the collector: items under their queue keys in the order queued,
/// stored as one JSON object under an SDK key, written 500 ms after each change.
/// </summary>
internal sealed class TallyrunQueue<T>
    where T : class
{
    private readonly string _storeKey;
    private readonly Func<JsonElement, T?> _read;
    private readonly Action<T, Utf8JsonWriter> _write;
    private readonly DebounceDispatcher _updatesDispatcher = new(500);
    private readonly Action _save;
    private OrderedDictionary<string, T> _items = new(StringComparer.Ordinal);
    private bool _changed;

    public TallyrunQueue(string storeKey, Func<JsonElement, T?> read, Action<T, Utf8JsonWriter> write)
    {
        _storeKey = storeKey;
        _read = read;
        _write = write;
        // One shared action: every change gets its own delayed write.
        _save = SaveIfChanged;
    }

    public IReadOnlyDictionary<string, T> Items => _items;

    public void Load()
    {
        _items = new OrderedDictionary<string, T>(StringComparer.Ordinal);
        var text = Storage.GetString(_storeKey);
        if (text.Length == 0)
            return;
        try
        {
            using var stored = JsonDocument.Parse(text);
            if (stored.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("not a JSON object");
            foreach (var entry in stored.RootElement.EnumerateObject())
            {
                if (_read(entry.Value) is { } item)
                    _items[entry.Name] = item;
                else
                    Log.Warning($"Tallyrun: a stored entry of \"{_storeKey}\" is malformed and was dropped");
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"Tallyrun: the stored \"{_storeKey}\" could not be read ({e.Message}); the queue starts empty");
        }
    }

    /// <summary>Queues the item under the key, or under "0" + key, "00" + key ... when the key is taken.</summary>
    public void Push(string key, T item)
    {
        while (_items.ContainsKey(key))
            key = "0" + key;
        _items.Add(key, item);
        Changed();
    }

    public void Remove(IReadOnlyCollection<string> keys)
    {
        if (keys.Count == 0)
            return;
        // Rebuilt in one pass: removing one by one from an ordered map is quadratic.
        var removed = keys.ToHashSet(StringComparer.Ordinal);
        var kept = new OrderedDictionary<string, T>(Math.Max(0, _items.Count - removed.Count), StringComparer.Ordinal);
        foreach (var (key, item) in _items)
        {
            if (!removed.Contains(key))
                kept.Add(key, item);
        }

        _items = kept;
        Changed();
    }

    public void Save()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, item) in _items)
            {
                writer.WritePropertyName(key);
                _write(item, writer);
            }

            writer.WriteEndObject();
        }

        Storage.SetString(_storeKey, Encoding.UTF8.GetString(buffer.WrittenSpan));
        _changed = false;
    }

    /// <summary>Writes now what the delayed write has not written yet.</summary>
    public void Flush() => _updatesDispatcher.Flush();

    private void Changed()
    {
        _changed = true;
        _updatesDispatcher.Dispatch(_save);
    }

    // Writes that fall due after an earlier one already wrote the same state are skipped.
    private void SaveIfChanged()
    {
        if (_changed)
            Save();
    }
}
