using Glimra.Engine.Storage;

namespace Utils.Persistent;

public class PersistentDoubleDictionary(IPreferences preferences, string keysPrefix)
    : PersistentSpecialTypeDictionary<double>(preferences, keysPrefix)
{
    /// <summary>0 when the text is not a number.</summary>
    protected override double ConvertFromString(string stringValue) => StoredValues.DecodeNumber<double>(stringValue);
}
