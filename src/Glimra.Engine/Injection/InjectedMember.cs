using System.Reflection;

namespace Glimra.Engine.Injection;

/// <summary>An injected field or property with its emitted setter.</summary>
internal sealed record InjectedMember(InjectionSlot Slot, Action<object, object?> Set)
{
    public static InjectedMember ForField(FieldInfo field, InjectAttribute attribute) =>
        new(new InjectionSlot(field.FieldType, attribute, Describe(field)), AccessorEmitter.FieldSetter(field));

    public static InjectedMember ForProperty(PropertyInfo property, InjectAttribute attribute)
    {
        var setter = property.SetMethod
            ?? throw new InjectionException($"{Describe(property)} is marked [Inject] but has no setter.");
        return new(new InjectionSlot(property.PropertyType, attribute, Describe(property)), AccessorEmitter.PropertySetter(setter));
    }

    internal static string Describe(MemberInfo member) => $"{TypeName.Of(member.DeclaringType!)}.{member.Name}";
}
