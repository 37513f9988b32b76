using Glimra.Engine.Storage;

namespace CorvelSdk;

/// <summary>The SDK's keys in the preferences, each stored as "@CORVEL_SDK/" followed by the key.</summary>
public static class Storage
{
    public const string StoragePrefix = "@CORVEL_SDK";

    private static IPreferences Preferences => Corvel.State.Settings.Preferences;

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
}
