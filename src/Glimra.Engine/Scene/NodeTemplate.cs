namespace Glimra.Engine.Scene;

/// <summary>
/// A prefab written in code: builds a node tree and fills its components' fields.
/// Instantiation builds the tree detached, lets the caller inject the new components, and only
/// then parents it, so <c>Awake</c> and <c>OnEnable</c> see injected fields.
/// </summary>
public abstract class NodeTemplate
{
    /// <summary>The name of the root node.</summary>
    public abstract string Name { get; }

    /// <summary>Whether navigators may keep a closed instance for reuse.</summary>
    public virtual bool Poolable => false;

    /// <summary>Builds the content under <paramref name="root"/>, which is already named and detached.</summary>
    protected abstract void Build(Node root);

    public Node Instantiate(Node parent, Action<Component>? inject = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = new Node(Name);
        Build(root);
        if (inject is not null)
        {
            foreach (var node in root.SelfAndDescendants())
            {
                foreach (var component in node.Components)
                {
                    if (component is not RectTransform)
                        inject(component);
                }
            }
        }

        root.SetParent(parent);
        return root;
    }
}
