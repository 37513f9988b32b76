using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Glimra.Engine.Scene;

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

    private InjectionPlan([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        Type = type;
        var members = new List<InjectedMember>();
        var methods = new List<InjectedMethod>();
        Collect(type, members, methods);
        Members = [.. members];
        Methods = [.. methods];
    }

    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    public Type Type { get; }

    /// <summary>Fields and properties, base class first.</summary>
    public InjectedMember[] Members { get; }

    /// <summary>Methods called after every member is set, base class first.</summary>
    public InjectedMethod[] Methods { get; }

    /// <summary>Chosen only when the class is constructed, so that objects made elsewhere can still be injected.</summary>
    public InjectedConstructor Constructor => _constructor ??= InjectedConstructor.Select(Type);

    public static InjectionPlan For([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type) =>
        _plans.TryGetValue(type, out var plan) ? plan : _plans.GetOrAdd(type, new InjectionPlan(type));

    /// <summary>The plan of an object made elsewhere, by its run-time class.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification =
        "Components keep every member (Component is annotated); other ready-made objects are injected only by tests, which are not trimmed.")]
    public static InjectionPlan Of(object target) => target is Component component ? For(component.GetType()) : For(target.GetType());

    // The base class first; each level adds the members it declares.
    private static void Collect([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type level, List<InjectedMember> members, List<InjectedMethod> methods)
    {
        if (level.BaseType is { } parent && parent != typeof(object))
            Collect(parent, members, methods);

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
}
