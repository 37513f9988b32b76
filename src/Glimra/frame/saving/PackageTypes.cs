using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Glimra.Frame;

/// <summary>
/// The closed set of types a stored package may name: primitives, a few collections, SaveContainer,
/// and the types defined in the app's own assemblies. A name read from storage is only ever looked up
/// in this set, never handed to the runtime's type loader, so stored data cannot make us build
/// an arbitrary type.
/// </summary>
/// <remarks>Names: "int", "string", "Namespace.Type", "List&lt;int&gt;", "Dictionary&lt;string,Namespace.Type&gt;", "int[]".</remarks>
public sealed class PackageTypes
{
    /// <summary>Why reflection over the packages' types is sound in a trimmed, ahead-of-time build.</summary>
    internal const string kKeptWhole =
        "Packages hold the app's own types, and the app's assembly is kept whole in the trimmed build (Glimra.Desktop.csproj roots it); "
        + "a generic container that no code uses has no compiled form there, and fails to load or save like any unknown type.";

    private const int kMaxNameLength = 1024;
    private const int kMaxDepth = 16;

    private static readonly Dictionary<string, Type> _primitives = new(StringComparer.Ordinal)
    {
        ["bool"] = typeof(bool),
        ["byte"] = typeof(byte),
        ["short"] = typeof(short),
        ["int"] = typeof(int),
        ["long"] = typeof(long),
        ["float"] = typeof(float),
        ["double"] = typeof(double),
        ["decimal"] = typeof(decimal),
        ["char"] = typeof(char),
        ["string"] = typeof(string),
        ["DateTime"] = typeof(DateTime),
        ["DateTimeOffset"] = typeof(DateTimeOffset),
        ["TimeSpan"] = typeof(TimeSpan),
        ["Guid"] = typeof(Guid),
    };

    private static readonly Dictionary<string, Type> _generics = new(StringComparer.Ordinal)
    {
        ["SaveContainer"] = typeof(SaveContainer<>),
        ["Nullable"] = typeof(Nullable<>),
        ["List"] = typeof(List<>),
        ["HashSet"] = typeof(HashSet<>),
        ["Dictionary"] = typeof(Dictionary<,>),
    };

    private static readonly Dictionary<Type, string> _builtInNames =
        _primitives.Concat(_generics).ToDictionary(pair => pair.Value, pair => pair.Key);

    private readonly Dictionary<string, Type> _dataTypes = new(StringComparer.Ordinal);

    public PackageTypes(IEnumerable<Assembly> dataAssemblies)
    {
        ArgumentNullException.ThrowIfNull(dataAssemblies);
        foreach (var type in dataAssemblies.SelectMany(LoadableTypes).Where(CanBeData))
            _dataTypes[type.FullName!] = type;
    }

    /// <summary>The app's own types and the built-in ones.</summary>
    public static PackageTypes ForApp { get; } = new([typeof(PackageTypes).Assembly]);

    public IEnumerable<Type> DataTypes => _dataTypes.Values;

    public bool IsDataType(Type type) =>
        type.FullName is { } name && _dataTypes.TryGetValue(name, out var known) && known == type;

    /// <summary>The stored name of a type, or null when packages may not hold it.</summary>
    public string? NameOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_builtInNames.TryGetValue(type, out var builtIn))
            return builtIn;
        if (type.IsSZArray)
            return NameOf(type.GetElementType()!) is { } element ? element + "[]" : null;
        if (type.IsConstructedGenericType && _builtInNames.TryGetValue(type.GetGenericTypeDefinition(), out var definition))
        {
            var arguments = type.GetGenericArguments().Select(NameOf).ToList();
            return arguments.Contains(null) ? null : $"{definition}<{string.Join(',', arguments)}>";
        }

        return IsDataType(type) ? type.FullName : null;
    }

    /// <summary>The type a stored name stands for, or null when the name is not one of ours.</summary>
    public Type? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > kMaxNameLength)
            return null;
        var position = 0;
        var type = Parse(name, ref position, depth: 0);
        return position == name.Length ? type : null;
    }

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = PackageTypes.kKeptWhole)]
    private Type? Parse(string name, ref int position, int depth)
    {
        if (depth > kMaxDepth)
            return null;
        var start = position;
        while (position < name.Length && (char.IsLetterOrDigit(name[position]) || name[position] is '.' or '_' or '+'))
            position++;
        var identifier = name[start..position];

        Type? type;
        if (position < name.Length && name[position] == '<')
            type = ParseGeneric(identifier, name, ref position, depth);
        else
            type = _primitives.GetValueOrDefault(identifier) ?? _dataTypes.GetValueOrDefault(identifier);

        while (type is not null && string.CompareOrdinal(name, position, "[]", 0, 2) == 0)
        {
            type = type.MakeArrayType();
            position += 2;
        }

        return type;
    }

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = kKeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "None of the generic definitions asks its arguments for members.")]
    private Type? ParseGeneric(string identifier, string name, ref int position, int depth)
    {
        if (!_generics.TryGetValue(identifier, out var definition))
            return null;
        var arguments = new List<Type>();
        do
        {
            position++; // past '<' or ','
            if (Parse(name, ref position, depth + 1) is not { } argument)
                return null;
            arguments.Add(argument);
        }
        while (position < name.Length && name[position] == ',');

        if (position >= name.Length || name[position] != '>' || arguments.Count != definition.GetGenericArguments().Length)
            return null;
        position++;
        try
        {
            return definition.MakeGenericType([.. arguments]);
        }
        catch (ArgumentException)
        {
            return null; // a constraint is not met, e.g. Nullable<string>
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = PackageTypes.kKeptWhole)]
    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.OfType<Type>();
        }
    }

    private static bool CanBeData(Type type) =>
        type.FullName is { } name
        && !name.Contains('<', StringComparison.Ordinal)
        && !type.IsGenericType
        && !type.IsByRefLike
        && !(type.IsAbstract && type.IsSealed) // static classes
        && !typeof(Delegate).IsAssignableFrom(type)
        && !type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false);
}
