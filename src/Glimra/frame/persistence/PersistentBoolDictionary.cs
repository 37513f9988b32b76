/*
 * Stores booleans as the integers 1 and 0; the base class prefixes the keys and keeps their list.
 */
using Glimra.Engine.Storage;

namespace Utils.Persistent;

public class PersistentBoolDictionary(IPreferences preferences, string keysPrefix)
    : PersistentDictionary<bool>(preferences, keysPrefix)
{
    /// <summary>
    /// The default is encoded as well, because the preferences take only an integer here.
    /// </summary>
    protected override bool GetPrefValue(string key, bool defaultValue) =>
        StoredValues.DecodeBool(Preferences.GetInt(key, StoredValues.EncodeBool(defaultValue)));

    protected override void SetPrefValue(string key, bool value) =>
        Preferences.SetInt(key, StoredValues.EncodeBool(value));
}
