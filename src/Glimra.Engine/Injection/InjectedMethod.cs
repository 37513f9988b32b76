/*
 * Turns a method into parameter slots plus a delegate that calls it on a target with values in
 * slot order; InjectedConstructor uses Slots too, so both describe parameters alike.
 */
using System.Reflection;

namespace Glimra.Engine.Injection;

/// <summary>An <c>[Inject]</c> method, called after the fields with its parameters resolved.</summary>
internal sealed record InjectedMethod(InjectionSlot[] Parameters, Action<object, object?[]> Invoke)
{
    public static InjectedMethod For(MethodInfo method)
    {
        // A generic definition cannot be invoked without type arguments, and a slot has none to
        // offer.
        if (method.IsGenericMethodDefinition)
            throw new InjectionException($"{InjectedMember.Describe(method)} is marked [Inject] but is generic.");
        var invoker = MethodInvoker.Create(method);
        return new(Slots(method), (target, arguments) => invoker.Invoke(target, arguments.AsSpan()));
    }

    internal static InjectionSlot[] Slots(MethodBase method)
    {
        var owner = InjectedMember.Describe(method);
        return [.. method.GetParameters().Select(p => new InjectionSlot(p.ParameterType, p.GetCustomAttribute<InjectAttribute>(), owner))];
    }
}
