using System.Globalization;
using System.Text.Json;

namespace CorvelSdk;

/// <summary>
/// One configuration value with typed getters that never fail: a value that cannot be converted
/// reads as 0, false or the empty text. Holds nothing, a text (defaults), a JSON value (remote
/// configuration) or the integer 0 (the fall-back for a key that cannot be answered).
/// </summary>
public sealed class ParameterVariant
{
    private readonly Kind _kind;
    private readonly string? _text;
    private readonly JsonElement _json;

    /// <summary>A variant without any value.</summary>
    public ParameterVariant() => _kind = Kind.Absent;

    public ParameterVariant(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _kind = Kind.Text;
        _text = text;
    }

    public ParameterVariant(JsonElement value)
    {
        _kind = value.ValueKind == JsonValueKind.Undefined ? Kind.Absent : Kind.Json;
        _json = value;
    }

    private ParameterVariant(Kind kind) => _kind = kind;

    private enum Kind
    {
        Absent,
        Text,
        Json,
        Zero,
    }

    /// <summary>A new variant holding the integer 0.</summary>
    public static ParameterVariant Zero() => new(Kind.Zero);

    /// <summary>Null when absent, else the text, the <see cref="JsonElement"/> or the integer 0.</summary>
    public object? Value => _kind switch
    {
        Kind.Text => _text,
        Kind.Json => _json,
        Kind.Zero => 0,
        _ => null,
    };

    public long LongValue => _kind switch
    {
        Kind.Text => TextToLong(_text!),
        Kind.Json => JsonToLong(_json),
        _ => 0,
    };

    public double DoubleValue => _kind switch
    {
        Kind.Text => TextToDouble(_text!),
        Kind.Json => JsonToDouble(_json),
        _ => 0,
    };

    public bool BoolValue => _kind switch
    {
        Kind.Text => TextToBool(_text!),
        Kind.Json => JsonToBool(_json),
        _ => false,
    };

    public string StringValue => _kind switch
    {
        Kind.Text => _text!,
        Kind.Json => JsonToText(_json),
        Kind.Zero => "0",
        _ => "",
    };

    private static long TextToLong(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static double TextToDouble(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) ? value : 0;

    private static bool TextToBool(string text) => bool.TryParse(text, out var value) && value;

    private static long JsonToLong(JsonElement json)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                return TextToLong(json.GetString()!);
            case JsonValueKind.True:
                return 1;
            case JsonValueKind.Number when json.TryGetInt64(out var integer):
                return integer;
            case JsonValueKind.Number when !JsonValues.IsIntegerToken(json):
                var rounded = Math.Round(json.GetDouble(), MidpointRounding.ToEven);
                // (double)long.MaxValue rounds up to 2^63, which no long holds
                return rounded >= -9.223372036854775808E18 && rounded < 9.223372036854775808E18 ? (long)rounded : 0;
            default:
                return 0;
        }
    }

    private static double JsonToDouble(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => TextToDouble(json.GetString()!),
        JsonValueKind.Number => json.GetDouble(),
        JsonValueKind.True => 1,
        _ => 0,
    };

    private static bool JsonToBool(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => TextToBool(json.GetString()!),
        JsonValueKind.Number => json.GetDouble() != 0,
        JsonValueKind.True => true,
        _ => false,
    };

    private static string JsonToText(JsonElement json) =>
        json.ValueKind == JsonValueKind.Null ? "" : JsonValues.TextOf(json);
}
