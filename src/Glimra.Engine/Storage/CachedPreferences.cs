/*
 * Answers every typed read from a dictionary, while a subclass supplies persistence through Store,
 * Remove and RemoveAll. The subclass fills the dictionary with Load while opening; after that the
 * typed setters go through Set and the typed getters through TryGet. Gate is held across both the
 * dictionary change and the matching hook, so memory and store see changes in the same order.
 */
using System.Diagnostics.CodeAnalysis;

namespace Glimra.Engine.Storage;

/// <summary>
/// Serves every read from memory; each change is handed to the backing store before it returns.
/// </summary>
public abstract class CachedPreferences : IPreferences
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    protected Lock Gate { get; } = new();

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var stored) ? stored.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var stored) ? stored.Float : defaultValue;

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var stored) ? stored.String : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            // The hook runs only when the key was in memory, so deleting an unknown key costs no
            // write.
            if (_values.Remove(key))
                Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            _values.Clear();
            RemoveAll();
        }
    }

    public abstract void Save();

    /// <summary>Fills the cache from the backing store; called while opening, before any other use.</summary>
    protected void Load(string key, PreferenceValue value) => _values[key] = value;

    /// <summary>
    /// Drops whatever a failed load had already added, so a second attempt starts empty. Like Load,
    /// it takes no lock and belongs to opening.
    /// </summary>
    protected void ClearLoaded() => _values.Clear();

    protected abstract void Store(string key, PreferenceValue value);

    protected abstract void Remove(string key);

    protected abstract void RemoveAll();

    /// <summary>
    /// Succeeds only when the kind matches too: after SetInt("a", 5), GetFloat("a", 1f) answers 1.
    /// </summary>
    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue stored)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return _values.TryGetValue(key, out stored) && stored.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            // Memory changes first, so the new value is readable even when the hook could not
            // persist it.
            _values[key] = value;
            Store(key, value);
        }
    }
}
