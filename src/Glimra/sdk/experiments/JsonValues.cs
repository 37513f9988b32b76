using System.Globalization;
using System.Text.Json;

namespace CorvelSdk;

/// <summary>Text forms and JSON literals shared by the variants and the segment tests.</summary>
internal static class JsonValues
{
    public static JsonElement Null { get; } = JsonElement.Parse("null");

    /// <summary>A number token written without a fraction or an exponent.</summary>
    public static bool IsIntegerToken(JsonElement number) => number.GetRawText().AsSpan().IndexOfAny('.', 'e', 'E') < 0;

    /// <summary>
    /// A string as its characters, an integer as its digits, a fraction as its shortest decimal
    /// text, a boolean as "True" or "False", null as the empty text, a structure as its JSON text.
    /// </summary>
    public static string TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number when IsIntegerToken(value) => value.GetRawText(),
        JsonValueKind.Number => value.GetDouble().ToString(CultureInfo.InvariantCulture),
        JsonValueKind.True => bool.TrueString,
        JsonValueKind.False => bool.FalseString,
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => value.GetRawText(),
    };
}
