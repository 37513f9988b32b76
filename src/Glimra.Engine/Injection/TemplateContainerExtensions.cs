using Glimra.Engine.Scene;

namespace Glimra.Engine.Injection;

/// <summary>Scene objects made with injection: the fields are filled before <c>Awake</c> runs.</summary>
public static class TemplateContainerExtensions
{
    /// <summary>Builds the template under the rectangle, injecting every new component from the container.</summary>
    public static Node InstantiateTemplate(this DiContainer container, NodeTemplate template, RectTransform parent)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(parent);
        return template.Instantiate(parent.Node, container.Inject);
    }

    /// <summary>Builds the template and returns its first component of the given class.</summary>
    public static T InstantiateTemplate<T>(this DiContainer container, NodeTemplate template, RectTransform parent)
        where T : class
    {
        var root = InstantiateTemplate(container, template, parent);
        return root.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InjectionException($"Template \"{template.Name}\" has no {typeof(T).Name}.");
    }

    /// <summary>Makes a new node with one component under the parent and injects the component.</summary>
    public static T InstantiateComponentOnNewNode<T>(this DiContainer container, Node parent, string? name = null)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(parent);
        var node = new Node(name ?? typeof(T).Name);
        var component = node.AddComponent<T>();
        container.Inject(component);
        node.SetParent(parent);
        return component;
    }
}
