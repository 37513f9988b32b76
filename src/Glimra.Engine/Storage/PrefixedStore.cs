namespace Glimra.Engine.Storage;

/// <summary>A module's keys in the preferences, each stored as the prefix, "/", then the key.</summary>
public sealed class PrefixedStore(IPreferences preferences, string prefix)
{
    public IPreferences Preferences { get; } = preferences ?? throw new ArgumentNullException(nameof(preferences));

    /// <summary>Any non-zero integer is true; a missing key is false.</summary>
    public bool GetBool(string key) => Preferences.GetInt(GetKey(key)) != 0;

    /// <summary>Stores a boolean as the integer 1 or 0.</summary>
    public void SetBool(string key, bool value) => Preferences.SetInt(GetKey(key), value ? 1 : 0);

    public int GetInt(string key) => Preferences.GetInt(GetKey(key));

    public void SetInt(string key, int value) => Preferences.SetInt(GetKey(key), value);

    public float GetFloat(string key) => Preferences.GetFloat(GetKey(key));

    public void SetFloat(string key, float value) => Preferences.SetFloat(GetKey(key), value);

    public string GetString(string key) => Preferences.GetString(GetKey(key));

    public void SetString(string key, string value) => Preferences.SetString(GetKey(key), value);

    public string GetKey(string key) => prefix + "/" + key;
}
