using System.Text.Json;

namespace CorvelSdk;

/// <summary>
/// The configuration's rule for names: no object names a member twice, at any depth, and every
/// name is text (an escape of half a surrogate pair is not). Names are compared unescaped.
/// </summary>
internal static class RepeatedNames
{
    /// <summary>Checks every object within the value.</summary>
    /// <exception cref="JsonException">An object names a member twice.</exception>
    /// <exception cref="InvalidOperationException">A name holds half a surrogate pair.</exception>
    public static void Check(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                CheckObject(value);
                break;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                    Check(item);
                break;
        }
    }

    /// <summary>Adds the name to those met so far in its object.</summary>
    /// <exception cref="JsonException">The object has met the name before.</exception>
    public static void Add(ref HashSet<string>? names, string name)
    {
        names ??= new HashSet<string>(StringComparer.Ordinal);
        if (!names.Add(name))
            throw Repeated(name);
    }

    public static JsonException Repeated(string name) => new($"Duplicate property '{name}' encountered during deserialization.");

    private static void CheckObject(JsonElement json)
    {
        // One name cannot repeat; it still has to be text.
        var single = json.GetPropertyCount() == 1;
        HashSet<string>? names = null;
        foreach (var property in json.EnumerateObject())
        {
            if (single)
                _ = property.Name;
            else
                Add(ref names, property.Name);
            Check(property.Value);
        }
    }
}
