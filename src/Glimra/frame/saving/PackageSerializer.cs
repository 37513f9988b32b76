using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Glimra.Frame;

/// <summary>
/// Writes a package as {"$type": "SaveContainer&lt;T&gt;", "Item": ...}. Inside the item, every object
/// whose declared type could hold another class (an app class that is not sealed, or an app interface)
/// carries "$type" with the name of its run-time type; sealed types and value types need no tag,
/// their declared type already names them. All names come from and resolve through <see cref="PackageTypes"/>.
/// </summary>
public sealed class PackageSerializer
{
    private const string kTypeProperty = "$type";
    private const string kItemProperty = "Item";

    private readonly PackageTypes _types;
    private readonly JsonSerializerOptions _options;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = PackageTypes.kKeptWhole)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = PackageTypes.kKeptWhole)]
    public PackageSerializer(PackageTypes types)
    {
        _types = types;
        _options = new JsonSerializerOptions
        {
            // Stored, never embedded in a page: keep names and texts readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { TagRunTimeTypes } },
        };
    }

    /// <summary>Throws when the package holds a type packages may not hold.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = PackageTypes.kKeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = PackageTypes.kKeptWhole)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = PackageTypes.kKeptWhole)]
    public string Serialize(object package)
    {
        ArgumentNullException.ThrowIfNull(package);
        var type = package.GetType();
        var name = _types.NameOf(type);
        if (name is null || !type.IsGenericType || type.GetGenericTypeDefinition() != typeof(SaveContainer<>))
            throw new NotSupportedException($"{type} is not an allowed package type");

        var itemType = type.GetGenericArguments()[0];
        var item = type.GetProperty(kItemProperty)!.GetValue(package);
        var envelope = new JsonObject
        {
            [kTypeProperty] = name,
            [kItemProperty] = JsonSerializer.SerializeToNode(item, itemType, _options),
        };
        return envelope.ToJsonString(_options);
    }

    /// <summary>Rebuilds the SaveContainer a text names; throws on anything else.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = PackageTypes.kKeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = PackageTypes.kKeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = PackageTypes.kKeptWhole)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = PackageTypes.kKeptWhole)]
    public object Deserialize(string? text)
    {
        if (string.IsNullOrEmpty(text))
            throw new JsonException("no stored text");
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty(kTypeProperty, out var typeName)
            || typeName.ValueKind != JsonValueKind.String)
            throw new JsonException("no package type name");

        var type = _types.Resolve(typeName.GetString());
        if (type is null || !type.IsGenericType || type.GetGenericTypeDefinition() != typeof(SaveContainer<>))
            throw new NotSupportedException($"'{typeName.GetString()}' is not an allowed package type");

        var package = Activator.CreateInstance(type)!;
        if (root.TryGetProperty(kItemProperty, out var item))
            type.GetProperty(kItemProperty)!.SetValue(package, item.Deserialize(type.GetGenericArguments()[0], _options));
        return package;
    }

    private void TagRunTimeTypes(JsonTypeInfo info)
    {
        var declared = info.Type;
        if (info.Kind != JsonTypeInfoKind.Object || declared.IsValueType || declared.IsSealed || !_types.IsDataType(declared))
            return;

        var concrete = _types.DataTypes
            .Where(t => t is { IsAbstract: false, IsInterface: false, IsGenericType: false } && declared.IsAssignableFrom(t))
            .ToList();
        if (concrete.Count == 0)
            return;

        info.PolymorphismOptions = new JsonPolymorphismOptions
        {
            TypeDiscriminatorPropertyName = kTypeProperty,
            UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
        };
        foreach (var type in concrete)
            info.PolymorphismOptions.DerivedTypes.Add(new JsonDerivedType(type, type.FullName!));
    }
}
