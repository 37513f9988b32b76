using System.Text.Json;

namespace CorvelSdk;

/// <summary>
/// The configuration's rule for names: no object names a member twice, at any depth, and every
/// name is text (an escape of half a surrogate pair is not). Names are compared unescaped. Within
/// kept values the strict reader checks it; these are the checks of the objects read field by field.
/// </summary>
internal static class RepeatedNames
{
    /// <summary>Adds the name to those met so far in its object.</summary>
    /// <exception cref="JsonException">The object has met the name before.</exception>
    public static void Add(ref HashSet<string>? names, string name)
    {
        names ??= new HashSet<string>(StringComparer.Ordinal);
        if (!names.Add(name))
            throw Repeated(name);
    }

    public static JsonException Repeated(string name) => new($"Duplicate property '{name}' encountered during deserialization.");
}
