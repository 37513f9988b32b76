using System.Collections.Concurrent;
using System.Reflection;

namespace Glimra.Engine.Injection;

/// <summary>
/// What the container does to build and fill one class, worked out by reflection at the first use
/// of the class and kept for the process (it depends on the class alone, not on any container).
/// </summary>
internal sealed class InjectionPlan
{
    private const BindingFlags kDeclared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, InjectionPlan> _plans = new();

    private InjectedConstructor? _constructor;

    private InjectionPlan(Type type)
    {
        Type = type;
        var members = new List<InjectedMember>();
        var methods = new List<InjectedMethod>();
        foreach (var level in BaseFirst(type))
        {
            foreach (var field in level.GetFields(kDeclared))
            {
                if (field.GetCustomAttribute<InjectAttribute>() is { } attribute)
                    members.Add(InjectedMember.ForField(field, attribute));
            }

            foreach (var property in level.GetProperties(kDeclared))
            {
                if (property.GetCustomAttribute<InjectAttribute>() is { } attribute)
                    members.Add(InjectedMember.ForProperty(property, attribute));
            }

            foreach (var method in level.GetMethods(kDeclared))
            {
                if (method.IsDefined(typeof(InjectAttribute)))
                    methods.Add(InjectedMethod.For(method));
            }
        }

        Members = [.. members];
        Methods = [.. methods];
    }

    public Type Type { get; }

    /// <summary>Fields and properties, base class first.</summary>
    public InjectedMember[] Members { get; }

    /// <summary>Methods called after every member is set, base class first.</summary>
    public InjectedMethod[] Methods { get; }

    /// <summary>Chosen only when the class is constructed, so that objects made elsewhere can still be injected.</summary>
    public InjectedConstructor Constructor => _constructor ??= InjectedConstructor.Select(Type);

    public static InjectionPlan For(Type type) => _plans.GetOrAdd(type, static t => new InjectionPlan(t));

    // Enumerated top down: the base class first.
    private static Stack<Type> BaseFirst(Type type)
    {
        var levels = new Stack<Type>();
        for (var level = type; level is not null && level != typeof(object); level = level.BaseType)
            levels.Push(level);
        return levels;
    }
}
