using System.Globalization;
using System.Text.RegularExpressions;

namespace Glimra.Avatars;

/// <summary>
/// Texts that count photos: the number goes into {0}, and for one photo the word "photos" becomes
/// "photo", so a remote text written for the plural ("Add {0} more photos") reads right for one too.
/// </summary>
internal static partial class PhotoCountText
{
    /// <exception cref="FormatException">The format is not usable with one argument.</exception>
    public static string Format(string format, int count)
    {
        var text = string.Format(CultureInfo.CurrentCulture, format, count);
        return count == 1 ? PluralWord().Replace(text, m => m.Value[..^1]) : text;
    }

    [GeneratedRegex(@"\b[Pp]hotos\b", RegexOptions.CultureInvariant)]
    private static partial Regex PluralWord();
}
