using System.Text.Json;

namespace CorvelSdk;

/// <summary>
/// One configuration object read by the reader in one pass: each field of its kind is handed to
/// the caller, positioned on its value, for the typed readers, which fail on a wrong kind; any other
/// field is passed over. A name given twice fails, and so does one anywhere within a value read whole
/// or passed over, when the kept values are read; a required field that never came fails at the end.
/// </summary>
internal struct ConfigObject
{
    public const int MaxFields = 9;

    private readonly FieldNames _names;
    private HashSet<string>? _others;
    private int _present;

    /// <summary>For an object whose first token the reader is on.</summary>
    public ConfigObject(FieldNames names) => _names = names;

    /// <summary>Moves to the value of the next field of this kind; false at the object's end.</summary>
    /// <exception cref="JsonException">A name is given twice.</exception>
    /// <exception cref="InvalidOperationException">A name holds half a surrogate pair.</exception>
    public bool NextField(ref ConfigReader reader, out int index)
    {
        while (reader.Json.Read() && reader.Json.TokenType == JsonTokenType.PropertyName)
        {
            var unescaped = reader.Json.ValueIsEscaped ? reader.Json.GetString()! : null;
            index = unescaped is null ? _names.IndexOf(reader.Json.ValueSpan) : _names.IndexOf(unescaped);
            if (index < 0)
            {
                RepeatedNames.Add(ref _others, unescaped ?? reader.Json.GetString()!);
                reader.Json.Read();
                reader.PassOver();
                continue;
            }

            reader.Json.Read();

            if ((_present & (1 << index)) != 0)
                throw RepeatedNames.Repeated(_names[index]);
            _present |= 1 << index;
            return true;
        }

        index = -1;
        return false;
    }

    /// <summary>After the last field: fails when the field never came.</summary>
    public readonly void Require(int index)
    {
        if ((_present & (1 << index)) == 0)
            throw new InvalidDataException($"\"{_names[index]}\" is required");
    }

    public readonly int Int32(ref ConfigReader reader, int index) =>
        reader.Json.TokenType == JsonTokenType.Number && reader.Json.TryGetInt32(out var number)
            ? number
            : throw WrongKind(ref reader, index, "a 32-bit integer");

    public readonly string Text(ref ConfigReader reader, int index) =>
        reader.Json.TokenType == JsonTokenType.String ? reader.Json.GetString()! : throw WrongKind(ref reader, index, "text");

    public readonly string? TextOrNull(ref ConfigReader reader, int index) => reader.Json.TokenType switch
    {
        JsonTokenType.String => reader.Json.GetString(),
        JsonTokenType.Null => null,
        _ => throw WrongKind(ref reader, index, "text or null"),
    };

    public readonly bool Bool(ref ConfigReader reader, int index) => reader.Json.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw WrongKind(ref reader, index, "a boolean"),
    };

    public readonly float Number(ref ConfigReader reader, int index) =>
        reader.Json.TokenType == JsonTokenType.Number ? (float)reader.Json.GetDouble() : throw WrongKind(ref reader, index, "a number");

    /// <summary>A number; null reads as 0.</summary>
    public readonly float NumberOrNull(ref ConfigReader reader, int index) => reader.Json.TokenType switch
    {
        JsonTokenType.Number => (float)reader.Json.GetDouble(),
        JsonTokenType.Null => 0,
        _ => throw WrongKind(ref reader, index, "a number or null"),
    };

    /// <summary>Any JSON value, kept whole; yields its place among the reader's kept values.</summary>
    public static int Any(ref ConfigReader reader) => reader.KeepValue();

    /// <summary>An array, kept whole, or -1 for null.</summary>
    public readonly int ArrayOrNull(ref ConfigReader reader, int index) => reader.Json.TokenType switch
    {
        JsonTokenType.StartArray => reader.KeepValue(),
        JsonTokenType.Null => -1,
        _ => throw WrongKind(ref reader, index, "an array or null"),
    };

    /// <summary>Reads an object of another kind, naming this field when it is not one.</summary>
    public readonly T Object<T>(ref ConfigReader reader, int index, JsonFields.ItemReader<T> read) =>
        reader.Json.TokenType == JsonTokenType.StartObject ? read(ref reader) : throw WrongKind(ref reader, index, "an object");

    /// <summary>Reads an array of objects, naming the failing one after <paramref name="path"/>.</summary>
    public readonly T[] Array<T>(ref ConfigReader reader, int index, string path, JsonFields.ItemReader<T> read) =>
        reader.Json.TokenType == JsonTokenType.StartArray ? JsonFields.Items(ref reader, path, read) : throw WrongKind(ref reader, index, "an array");

    private readonly InvalidDataException WrongKind(ref ConfigReader reader, int index, string what) =>
        new($"\"{_names[index]}\" must be {what}, not {JsonFields.Describe(ref reader.Json)}");
}
