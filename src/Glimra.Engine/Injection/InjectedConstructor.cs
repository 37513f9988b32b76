/*
 * Picks by reflection the one constructor used to build a class and pairs its parameter slots with
 * a delegate that calls it, which the container runs after resolving one argument per slot, in
 * slot order.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Glimra.Engine.Injection;

/// <summary>The constructor the container uses for a class, with its invoker (which, unlike <c>Invoke</c>, does not wrap what the constructor throws).</summary>
internal sealed record InjectedConstructor(InjectionSlot[] Parameters, Func<object?[], object> Create)
{
    private const BindingFlags kAnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The constructor marked <c>[Inject]</c>, else the only public one.</summary>
    public static InjectedConstructor Select(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors)] Type type)
    {
        var name = TypeName.Of(type);
        // Interfaces and static classes also count as abstract, so they stop here too.
        if (type.IsAbstract || type.IsValueType || type.ContainsGenericParameters)
            throw new InjectionException($"Cannot create {name}: only concrete classes can be made; bind a class or an instance for it.");

        var marked = type.GetConstructors(kAnyInstance).Where(c => c.IsDefined(typeof(InjectAttribute))).ToArray();
        var publicOnes = type.GetConstructors();
        // Marks are weighed first: one marked private constructor beside two public ones gives (1,
        // 2) and wins. Unmarked, (0, 1) takes the public one, while (0, 0) and (0, 2) throw.
        var chosen = (marked.Length, publicOnes.Length) switch
        {
            (1, _) => marked[0],
            (> 1, _) => throw new InjectionException($"{name} has several constructors marked [Inject]."),
            (_, 1) => publicOnes[0],
            (_, 0) => throw new InjectionException($"{name} has no public constructor; mark one [Inject]."),
            _ => throw new InjectionException($"{name} has several public constructors; mark one [Inject]."),
        };
        var invoker = ConstructorInvoker.Create(chosen);
        // The span overload spreads the array over the parameters instead of passing it as a
        // single argument.
        return new(InjectedMethod.Slots(chosen), arguments => invoker.Invoke(arguments.AsSpan()));
    }
}
