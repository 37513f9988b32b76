using Glimra.Engine.Storage;

namespace Utils.Persistent;

public class PersistentLongDictionary(IPreferences preferences, string keysPrefix)
    : PersistentSpecialTypeDictionary<long>(preferences, keysPrefix)
{
    /// <summary>0 when the text is not a number.</summary>
    protected override long ConvertFromString(string stringValue) => StoredValues.DecodeNumber<long>(stringValue);
}
