/*
 * Answers from a per-type cache whether a component class replaces the empty per-frame hooks of
 * Component, so that the reflection behind the answer is not repeated for each instance attached.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Glimra.Engine.Scene;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private const DynamicallyAccessedMemberTypes kHooks = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
    private static readonly ConcurrentDictionary<Type, ComponentTraits> _cache = new();

    private ComponentTraits([DynamicallyAccessedMembers(kHooks)] Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public static ComponentTraits Of([DynamicallyAccessedMembers(kHooks)] Type type) =>
        _cache.TryGetValue(type, out var traits) ? traits : _cache.GetOrAdd(type, new ComponentTraits(type));

    /// <summary>
    /// DeclaringType names the most derived class with the parameterless method, so an override
    /// inherited from an intermediate base class counts too.
    /// </summary>
    private static bool Overrides([DynamicallyAccessedMembers(kHooks)] Type type, string method) =>
        type.GetMethod(method, Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
