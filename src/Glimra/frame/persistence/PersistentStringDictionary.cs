/*
 * Stores strings unchanged in the preferences; the base class prefixes the keys and keeps the list
 * that lets SavingService enumerate its packages.
 */
using Glimra.Engine.Storage;

namespace Utils.Persistent;

public class PersistentStringDictionary(IPreferences preferences, string keysPrefix)
    : PersistentDictionary<string>(preferences, keysPrefix)
{
    protected override string GetPrefValue(string key, string defaultValue) => Preferences.GetString(key, defaultValue);

    protected override void SetPrefValue(string key, string value) => Preferences.SetString(key, value);
}
