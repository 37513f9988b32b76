using System.Reflection;

namespace Glimra.Engine.Injection;

/// <summary>
/// An injected field or property with its setter. Reflection sets it: nothing is compiled at run
/// time for a member set once, and the runtime speeds up fields and setters that are set often.
/// </summary>
internal sealed record InjectedMember(InjectionSlot Slot, Action<object, object?> Set)
{
    public static InjectedMember ForField(FieldInfo field, InjectAttribute attribute) =>
        new(new InjectionSlot(field.FieldType, attribute, Describe(field)), field.SetValue);

    public static InjectedMember ForProperty(PropertyInfo property, InjectAttribute attribute)
    {
        var setter = property.SetMethod
            ?? throw new InjectionException($"{Describe(property)} is marked [Inject] but has no setter.");
        var invoker = MethodInvoker.Create(setter);
        return new(new InjectionSlot(property.PropertyType, attribute, Describe(property)), (target, value) => invoker.Invoke(target, value));
    }

    internal static string Describe(MemberInfo member) => $"{TypeName.Of(member.DeclaringType!)}.{member.Name}";
}
