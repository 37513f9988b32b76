using Glimra.Engine.Storage;

namespace Utils.Persistent;

/// <summary>Keeps values the preferences have no kind for as text.</summary>
public abstract class PersistentSpecialTypeDictionary<T>(IPreferences preferences, string keysPrefix)
    : PersistentDictionary<T>(preferences, keysPrefix)
{
    /// <summary>Empty or absent text is the default; text that does not convert is left to <see cref="ConvertFromString"/>.</summary>
    protected override T GetPrefValue(string key, T defaultValue)
    {
        var text = Preferences.GetString(key, "");
        return text.Length == 0 ? defaultValue : ConvertFromString(text);
    }

    protected override void SetPrefValue(string key, T value) => Preferences.SetString(key, ConvertToString(value));

    protected abstract T ConvertFromString(string stringValue);

    protected virtual string ConvertToString(T value) => StoredValues.EncodeText(value);
}
