/*
 * Builds type names for messages by cutting the arity suffix and recursing into the type
 * arguments, so a list of int reads List<Int32>.
 */
namespace Glimra.Engine.Injection;

/// <summary>Readable type names for error messages (<c>List&lt;Foo&gt;</c> rather than <c>List`1</c>).</summary>
internal static class TypeName
{
    public static string Of(Type type)
    {
        if (!type.IsGenericType)
            return type.Name;
        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        // A type nested in a generic one can be generic without a tick in its own name.
        var bare = tick < 0 ? name : name[..tick];
        return $"{bare}<{string.Join(", ", type.GetGenericArguments().Select(Of))}>";
    }

    public static string Of(Type type, string? id) => id is null ? Of(type) : $"{Of(type)} with id \"{id}\"";
}
