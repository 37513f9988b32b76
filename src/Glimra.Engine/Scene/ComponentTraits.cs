/*
 * Finds by reflection whether a component type overrides Update or LateUpdate and caches the
 * answer per type, so the frame loop collects components without reflecting again.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Glimra.Engine.Scene;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly ConcurrentDictionary<Type, ComponentTraits> _cache = new();

    private ComponentTraits(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public static ComponentTraits Of(Type type) => _cache.GetOrAdd(type, static t => new ComponentTraits(t));

    /// <summary>
    /// GetMethod returns the most derived match, so a DeclaringType of Component means nothing
    /// overrode it.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
