using System.Buffers;
using System.Text.Json;

namespace CorvelSdk;

/// <summary>
/// The reader over a configuration's UTF-8 text, and the values the object being read keeps: their
/// bytes are gathered as they are met and become elements of one small document when the object ends.
/// </summary>
internal ref struct ConfigReader
{
    public Utf8JsonReader Json;

    private readonly ReadOnlySpan<byte> _text;
    private readonly ArrayBufferWriter<byte> _values;
    private int _count;

    public ConfigReader(ReadOnlySpan<byte> text, ArrayBufferWriter<byte> values)
    {
        _text = text;
        Json = new Utf8JsonReader(text);
        _values = values;
    }

    /// <summary>Keeps the value the reader is on, read whole; yields its place among <see cref="TakeValues"/>.</summary>
    public int KeepValue()
    {
        var start = (int)Json.TokenStartIndex;
        Json.Skip();
        _values.Write(_count == 0 ? "["u8 : ","u8);
        _values.Write(_text[start..(int)Json.BytesConsumed]);
        return _count++;
    }

    /// <summary>The values kept since the last call, in order; each is checked for repeated names.</summary>
    /// <exception cref="JsonException">An object within a value names a member twice.</exception>
    /// <exception cref="InvalidOperationException">A name within a value holds half a surrogate pair.</exception>
    public JsonElement[] TakeValues()
    {
        if (_count == 0)
            return [];
        _values.Write("]"u8);
        var values = new JsonElement[_count];
        var index = 0;
        foreach (var value in JsonElement.Parse(_values.WrittenSpan).EnumerateArray())
        {
            RepeatedNames.Check(value);
            values[index++] = value;
        }

        _values.ResetWrittenCount();
        _count = 0;
        return values;
    }

    /// <summary>A kept value by its place, or JSON null for none (-1).</summary>
    public static JsonElement ValueAt(JsonElement[] values, int place) => place < 0 ? JsonValues.Null : values[place];
}
