using Glimra.Engine.Storage;

namespace Utils.Persistent;

public class PersistentFloatDictionary(IPreferences preferences, string keysPrefix)
    : PersistentSpecialTypeDictionary<float>(preferences, keysPrefix)
{
    /// <summary>0 when the text is not a number.</summary>
    protected override float ConvertFromString(string stringValue) => StoredValues.DecodeNumber<float>(stringValue);
}
