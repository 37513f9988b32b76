using System.Collections.Concurrent;

namespace Glimra.Engine.Storage;

/// <summary>The preferences contract kept in memory only, with queues of the same kind; for tests and tools.</summary>
public sealed class MemoryPreferences : CachedPreferences, IRecordQueueStore
{
    private readonly ConcurrentDictionary<string, MemoryRecordQueue> _queues = new(StringComparer.Ordinal);

    public IRecordQueue OpenQueue(string name) => _queues.GetOrAdd(name, _ => new MemoryRecordQueue());

    public override void Save()
    {
    }

    protected override void Store(string key, PreferenceValue value)
    {
    }

    protected override void Remove(string key)
    {
    }

    protected override void RemoveAll()
    {
    }
}
