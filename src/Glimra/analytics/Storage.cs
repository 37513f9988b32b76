using Glimra.Engine.Storage;

namespace Quillmoor.Analytics;

/// <summary>
/// The analytics keys in the preferences, each stored as "@QM_ANALYTICS/" followed by the key;
/// the preferences are those the current loop's <see cref="AnalyticsRuntime"/> was handed.
/// </summary>
public static class Storage
{
    public const string StoragePrefix = "@QM_ANALYTICS";

    /// <summary>The store behind every key, prefixed or not.</summary>
    internal static IPreferences Preferences => Store.Preferences;

    private static PrefixedStore Store =>
        AnalyticsRuntime.Current.Store ?? throw new InvalidOperationException("Analytics storage has no preferences: Storage.Use must come first.");

    /// <summary>Hands the analytics keys their store; the analytics service does it before anything is read.</summary>
    public static void Use(IPreferences preferences) =>
        AnalyticsRuntime.Current.Store = new PrefixedStore(preferences, StoragePrefix);

    /// <summary>Any non-zero integer is true; a missing key is false.</summary>
    public static bool GetBool(string key) => Store.GetBool(key);

    /// <summary>Stores a boolean as the integer 1 or 0.</summary>
    public static void SetBoot(string key, bool value) => Store.SetBool(key, value);

    public static int GetInt(string key) => Store.GetInt(key);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key) => Store.GetFloat(key);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key) => Store.GetString(key);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static string GetKey(string key) => StoragePrefix + "/" + key;
}
