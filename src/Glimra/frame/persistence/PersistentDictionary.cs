using Glimra.Engine.Storage;

namespace Utils.Persistent;

/// <summary>
/// A typed map kept in the preferences: entry K lives under "&lt;prefix&gt;/K" and the keys set so far
/// under "&lt;prefix&gt;/__dic_keys__", joined by ",". Entries are read and written through on every call.
/// </summary>
public abstract class PersistentDictionary<T>
{
    public const string kPrefsStorageKey = "__dic_keys__";

    private readonly string _keysPrefix;

    // Read once; kept exactly as stored (an empty store yields one empty entry, and stray commas
    // yield more) so that rewriting the list never drops anything that was in it.
    private readonly List<string> _existingKeys;

    protected PersistentDictionary(IPreferences preferences, string keysPrefix)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        Preferences = preferences;
        _keysPrefix = keysPrefix;
        _existingKeys = [.. preferences.GetString(GetKeyWithPrefix(kPrefsStorageKey)).Split(',')];
    }

    protected IPreferences Preferences { get; }

    public virtual T Get(string key, T defaultValue) => GetPrefValue(GetKeyWithPrefix(key), defaultValue);

    public virtual void Set(string key, T value)
    {
        SetPrefValue(GetKeyWithPrefix(key), value);
        UpdateKeys(key);
    }

    public virtual bool Has(string key) => Preferences.HasKey(GetKeyWithPrefix(key));

    /// <summary>Every known key, in the order first set, with its value or the default of T.</summary>
    public Dictionary<string, T?> ToDictionary()
    {
        var result = new Dictionary<string, T?>(StringComparer.Ordinal);
        // A repeated entry in the stored list names the same key: the first one fixes its place.
        foreach (var key in _existingKeys)
            result[key] = Get(key, default!);
        return result;
    }

    /// <param name="key">The full key, prefix included.</param>
    protected abstract T GetPrefValue(string key, T defaultValue);

    /// <param name="key">The full key, prefix included.</param>
    protected abstract void SetPrefValue(string key, T value);

    internal string GetKeyWithPrefix(string key) => _keysPrefix + "/" + key;

    internal void UpdateKeys(string key)
    {
        if (_existingKeys.Contains(key))
            return;
        _existingKeys.Add(key);
        Preferences.SetString(GetKeyWithPrefix(kPrefsStorageKey), string.Join(',', _existingKeys));
    }
}
