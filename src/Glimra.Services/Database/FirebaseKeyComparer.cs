using System.Globalization;

namespace Glimra.Services.Database;

/// <summary>
/// The order Firebase gives children: keys that read as 32-bit integers first, by number, then the
/// other keys by their characters.
/// </summary>
internal sealed class FirebaseKeyComparer : IComparer<string>
{
    public static FirebaseKeyComparer Instance { get; } = new();

    public int Compare(string? x, string? y)
    {
        if (x is null || y is null)
            return string.CompareOrdinal(x, y);
        var xIsNumber = TryIndex(x, out var xNumber);
        var yIsNumber = TryIndex(y, out var yNumber);
        if (xIsNumber && yIsNumber)
            return xNumber.CompareTo(yNumber);
        if (xIsNumber != yIsNumber)
            return xIsNumber ? -1 : 1;
        return string.CompareOrdinal(x, y);
    }

    /// <summary>True for the canonical text of a 32-bit integer ("7", "-3"; not "07" or "+7").</summary>
    public static bool TryIndex(string key, out int value)
    {
        value = 0;
        if (key.Length == 0 || key.Length > 11)
            return false;
        if (key.Length > 1 && (key[0] == '0' || (key[0] == '-' && key[1] == '0')))
            return false;
        return int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && key[0] != '+';
    }
}
