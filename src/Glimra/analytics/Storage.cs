using Glimra.Engine.Storage;

namespace Quillmoor.Analytics;

/// <summary>The analytics keys in the preferences, each stored as "@QM_ANALYTICS/" followed by the key.</summary>
public static class Storage
{
    public const string StoragePrefix = "@QM_ANALYTICS";

    private static IPreferences? _preferences;

    /// <summary>The store behind every key, prefixed or not.</summary>
    internal static IPreferences Preferences =>
        _preferences ?? throw new InvalidOperationException("Analytics storage has no preferences: Storage.Use must come first.");

    /// <summary>Hands the analytics keys their store; the analytics service does it before anything is read.</summary>
    public static void Use(IPreferences preferences) =>
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));

    /// <summary>Any non-zero integer is true; a missing key is false.</summary>
    public static bool GetBool(string key) => Preferences.GetInt(GetKey(key)) != 0;

    /// <summary>Stores a boolean as the integer 1 or 0.</summary>
    public static void SetBoot(string key, bool value) => Preferences.SetInt(GetKey(key), value ? 1 : 0);

    public static int GetInt(string key) => Preferences.GetInt(GetKey(key));

    public static void SetInt(string key, int value) => Preferences.SetInt(GetKey(key), value);

    public static float GetFloat(string key) => Preferences.GetFloat(GetKey(key));

    public static void SetFloat(string key, float value) => Preferences.SetFloat(GetKey(key), value);

    public static string GetString(string key) => Preferences.GetString(GetKey(key));

    public static void SetString(string key, string value) => Preferences.SetString(GetKey(key), value);

    public static string GetKey(string key) => StoragePrefix + "/" + key;

    internal static void ResetForTests() => _preferences = null;
}
