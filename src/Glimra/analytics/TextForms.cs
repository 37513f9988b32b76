using System.Globalization;

namespace Quillmoor.Analytics;

/// <summary>Parameter values as the services that take only texts receive them.</summary>
internal static class TextForms
{
    /// <summary>Texts as they are, numbers in the invariant culture, booleans "True" or "False", none as the empty text.</summary>
    public static string Of(object? value) => value switch
    {
        null => "",
        string text => text,
        bool flag => flag ? bool.TrueString : bool.FalseString,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
