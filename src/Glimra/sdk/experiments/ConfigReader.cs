using System.Text.Json;

namespace CorvelSdk;

/// <summary>
/// The reader over a configuration's UTF-8 text, and the values the configuration keeps: their bytes are
/// gathered as they are met, into one buffer, and become elements of one document when the text has been read.
/// </summary>
internal ref struct ConfigReader
{
    public Utf8JsonReader Json;

    private readonly ReadOnlySpan<byte> _text;
    private readonly Span<byte> _values;
    private int _written;
    private int _count;

    /// <param name="values">Room for the kept values: <see cref="Room"/> bytes for the text.</param>
    public ConfigReader(ReadOnlySpan<byte> text, Span<byte> values)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(values.Length, Room(text.Length));
        _text = text;
        Json = new Utf8JsonReader(text);
        _values = values;
    }

    /// <summary>Kept values are apart in the text, so they and their separators take at most twice its bytes.</summary>
    public static int Room(int textBytes) => (2 * textBytes) + 2;

    /// <summary>Keeps the value the reader is on, read whole; yields its place among <see cref="Values"/>.</summary>
    public int KeepValue()
    {
        var start = (int)Json.TokenStartIndex;
        Json.Skip();
        _values[_written++] = _count == 0 ? (byte)'[' : (byte)',';
        var value = _text[start..(int)Json.BytesConsumed];
        value.CopyTo(_values[_written..]);
        _written += value.Length;
        return _count++;
    }

    /// <summary>Passes over the value the reader is on; an object or an array goes with the kept values, so its names are checked with theirs.</summary>
    public void PassOver()
    {
        if (Json.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            KeepValue();
        else
            Json.Skip();
    }

    /// <summary>The values kept, by place, as elements of one document read as <paramref name="options"/> tell.</summary>
    /// <exception cref="JsonException">An object within a value names a member twice.</exception>
    /// <exception cref="InvalidOperationException">A name within a value holds half a surrogate pair.</exception>
    public JsonElement[] Values(JsonDocumentOptions options)
    {
        if (_count == 0)
            return [];
        _values[_written++] = (byte)']';
        var values = new JsonElement[_count];
        var index = 0;
        foreach (var value in JsonElement.Parse(_values[.._written], options).EnumerateArray())
            values[index++] = value;
        return values;
    }

    /// <summary>A kept value by its place, or JSON null for none (-1).</summary>
    public static JsonElement ValueAt(JsonElement[] values, int place) => place < 0 ? JsonValues.Null : values[place];
}
