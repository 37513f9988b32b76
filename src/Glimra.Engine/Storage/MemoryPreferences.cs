namespace Glimra.Engine.Storage;

/// <summary>The preferences contract kept in memory only; for tests and tools.</summary>
public sealed class MemoryPreferences : CachedPreferences
{
    /// <summary>How often <see cref="Save"/> was asked for; lets callers check they flush.</summary>
    public int SaveCount { get; private set; }

    public override void Save() => SaveCount++;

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
