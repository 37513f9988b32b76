/*
 * Stores integers directly through the preferences' integer calls, without a text form; the base
 * class prefixes the keys and lists them.
 */
using Glimra.Engine.Storage;

namespace Utils.Persistent;

public class PersistentIntDictionary(IPreferences preferences, string keysPrefix)
    : PersistentDictionary<int>(preferences, keysPrefix)
{
    protected override int GetPrefValue(string key, int defaultValue) => Preferences.GetInt(key, defaultValue);

    protected override void SetPrefValue(string key, int value) => Preferences.SetInt(key, value);
}
