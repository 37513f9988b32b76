namespace Glimra.Engine.Storage;

/// <summary>The preferences contract kept in memory only; for tests and tools.</summary>
public sealed class MemoryPreferences : CachedPreferences
{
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
