using Glimra.Engine.Storage;

namespace CorvelSdk;

/// <summary>The SDK's keys in the preferences, each stored as "@CORVEL_SDK/" followed by the key.</summary>
public static class Storage
{
    public const string StoragePrefix = "@CORVEL_SDK";

    // The current loop's configuration: each app's keys go to its own preferences.
    private static PrefixedStore Store => Corvel.State.Store;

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
