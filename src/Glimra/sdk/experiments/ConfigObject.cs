using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace CorvelSdk;

/// <summary>
/// One configuration object, its properties read in one pass: the fields of its kind are kept for
/// the typed getters, which fail on a missing field or a wrong kind; any other field is passed
/// over. A name given twice fails, and so does one anywhere within a value read whole or passed over.
/// </summary>
internal struct ConfigObject
{
    public const int MaxFields = 9;

    private readonly FieldNames _names;
    private Fields _fields;
    private int _present;

    /// <exception cref="JsonException">A name is given twice.</exception>
    /// <exception cref="InvalidOperationException">A name holds half a surrogate pair.</exception>
    public ConfigObject(JsonElement json, FieldNames names)
    {
        _names = names;
        HashSet<string>? others = null;
        foreach (var property in json.EnumerateObject())
        {
            var unescaped = RepeatedNames.Unescaped(property);
            var index = unescaped is null ? names.IndexOf(JsonMarshal.GetRawUtf8PropertyName(property)) : names.IndexOf(unescaped);
            if (index < 0)
            {
                RepeatedNames.Add(ref others, unescaped ?? property.Name);
                RepeatedNames.Check(property.Value);
                continue;
            }

            if ((_present & (1 << index)) != 0)
                throw RepeatedNames.Repeated(names[index]);
            _present |= 1 << index;
            _fields[index] = property.Value;
        }
    }

    public readonly JsonElement Object(string name) => RequireKind(name, JsonValueKind.Object, "an object");

    public readonly JsonElement Array(string name) => RequireKind(name, JsonValueKind.Array, "an array");

    /// <summary>The items of an array, or null for none; each item is read whole.</summary>
    public readonly JsonElement[]? ValuesOrNull(string name)
    {
        var value = Required(name);
        switch (value.ValueKind)
        {
            case JsonValueKind.Array:
                var items = new JsonElement[value.GetArrayLength()];
                var index = 0;
                foreach (var item in value.EnumerateArray())
                {
                    RepeatedNames.Check(item);
                    items[index++] = item;
                }

                return items;
            case JsonValueKind.Null:
                return null;
            default:
                throw WrongKind(name, "an array or null", value);
        }
    }

    public readonly int Int32(string name)
    {
        var value = Required(name);
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw WrongKind(name, "a 32-bit integer", value);
    }

    public readonly string Text(string name) => RequireKind(name, JsonValueKind.String, "text").GetString()!;

    public readonly string? TextOrNull(string name)
    {
        var value = Required(name);
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null => null,
            _ => throw WrongKind(name, "text or null", value),
        };
    }

    public readonly bool Bool(string name)
    {
        var value = Required(name);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongKind(name, "a boolean", value),
        };
    }

    public readonly float Number(string name) => (float)RequireKind(name, JsonValueKind.Number, "a number").GetDouble();

    /// <summary>A number; null reads as 0.</summary>
    public readonly float NumberOrNull(string name)
    {
        var value = Required(name);
        return value.ValueKind switch
        {
            JsonValueKind.Number => (float)value.GetDouble(),
            JsonValueKind.Null => 0,
            _ => throw WrongKind(name, "a number or null", value),
        };
    }

    /// <summary>Any JSON value, read whole; an absent field reads as JSON null.</summary>
    public readonly JsonElement Any(string name)
    {
        if (!TryGet(name, out var value))
            return JsonValues.Null;
        RepeatedNames.Check(value);
        return value;
    }

    private readonly bool TryGet(string name, out JsonElement value)
    {
        var index = _names.IndexOf(name);
        if (index < 0)
            throw new ArgumentException($"\"{name}\" is not a field of this kind of object", nameof(name));
        value = _fields[index];
        return (_present & (1 << index)) != 0;
    }

    private readonly JsonElement Required(string name) =>
        TryGet(name, out var value) ? value : throw new InvalidDataException($"\"{name}\" is required");

    private readonly JsonElement RequireKind(string name, JsonValueKind kind, string what)
    {
        var value = Required(name);
        return value.ValueKind == kind ? value : throw WrongKind(name, what, value);
    }

    private static InvalidDataException WrongKind(string name, string what, JsonElement value) =>
        new($"\"{name}\" must be {what}, not {JsonFields.Describe(value)}");

    [InlineArray(MaxFields)]
    private struct Fields
    {
        private JsonElement _first;
    }
}
