using System.Diagnostics.CodeAnalysis;

namespace Glimra.Engine.Injection;

/// <summary>One thing to inject: a field, a property or a parameter, with its id and optional flag.</summary>
internal sealed class InjectionSlot
{
    public InjectionSlot(Type type, InjectAttribute? attribute, string owner)
    {
        if (type.IsByRef || type.IsPointer)
            throw new InjectionException($"{owner} cannot be injected: {TypeName.Of(type)} is not a value or reference.");
        Type = type;
        Id = attribute?.Id;
        Optional = attribute?.Optional ?? false;
        Key = new BindingKey(type, Id);
        Fallback = Optional && type.IsValueType ? DefaultOf(type) : null;
    }

    public Type Type { get; }

    public string? Id { get; }

    public bool Optional { get; }

    public BindingKey Key { get; }

    /// <summary>Passed to an optional parameter when nothing is bound.</summary>
    public object? Fallback { get; }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The default of a value type is made without any constructor.")]
    private static object? DefaultOf(Type valueType) => Activator.CreateInstance(valueType);
}
