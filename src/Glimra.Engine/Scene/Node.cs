/*
 * Keeps a tree in which a node's effective activity follows from its own flag and its parent's,
 * and turns changes of it into component lifecycle calls. SetParent and SetActive both end in
 * RefreshActive, which hands components to Lifecycle and then descends; AddComponent activates
 * directly on a node that is already active, and Destroy walks the subtree itself. Scene and
 * ActiveInHierarchy are stored on each node rather than computed, so the hierarchy must change
 * through these methods for them to stay true.
 */
namespace Glimra.Engine.Scene;

/// <summary>
/// An object of the scene: a name, a place in the hierarchy, an active flag and components.
/// Every node has a <see cref="Scene.RectTransform"/>. A node made without a parent is detached:
/// nothing of its components runs until it is parented into the scene.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public Node(string name, Node? parent = null)
    {
        Name = name;
        RectTransform = new RectTransform();
        RectTransform.Attach(this);
        _components.Add(RectTransform);
        if (parent is not null)
            SetParent(parent);
    }

    /// <summary>
    /// The root is set active directly, since it has no parent to take activity from and SetParent
    /// refuses it.
    /// </summary>
    private Node(string name, SceneTree scene)
        : this(name)
    {
        Scene = scene;
        IsSceneRoot = true;
        ActiveInHierarchy = true;
    }

    public string Name { get; set; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public RectTransform RectTransform { get; }

    /// <summary>The scene this node is in; null while detached.</summary>
    public SceneTree? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Free-form marker for tests and tools (for example a node's role in a template).</summary>
    public string? Tag { get; set; }

    internal bool IsSceneRoot { get; }

    /// <summary>
    /// Reads 0 without a parent, where setting does nothing. The node is removed before the clamp,
    /// so the limit is the count of the others: in [A, B, C], giving A int.MaxValue clamps to 2 and
    /// yields [B, C, A].
    /// </summary>
    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (Parent is null)
                return;
            var siblings = Parent._children;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
            Parent.RectTransform.MarkLayoutDirty();
        }
    }

    internal static Node CreateRoot(SceneTree scene) => new("Scene", scene);

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// Under an inactive parent only the flag changes and no hook runs; it takes effect when the
    /// parent becomes active.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        RefreshActive();
        Parent?.RectTransform.MarkLayoutDirty();
    }

    public void SetParent(Node? parent)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (parent == Parent)
            return;
        if (IsSceneRoot)
            throw new InvalidOperationException("The scene root has no parent.");
        // Walks up from the new parent; meeting this node would mean a cycle, on which the
        // recursive walks would never end. It runs before anything is modified, so a refused move
        // leaves the tree as it was.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"\"{Name}\" cannot be parented under its own descendant.");
        }

        var oldParent = Parent;
        oldParent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // The scene is set across the subtree before RefreshActive, so hooks run by activation
        // already find it. A move between two active parents leaves activity unchanged and runs no
        // enable or disable hooks.
        SetScene(parent?.Scene);
        RectTransform.MarkDirty();
        oldParent?.RectTransform.MarkLayoutDirty();
        parent?.RectTransform.MarkLayoutDirty();
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        // Attached and listed before activation, because Awake may use the component's Node or
        // look it up there. On an inactive node activation waits for RefreshActive.
        component.Attach(this);
        _components.Add(component);
        if (ActiveInHierarchy)
            Lifecycle.Activate(component);
        return component;
    }

    /// <summary>
    /// Matches base classes and interfaces as well; among several matches the one added first wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
                return match;
        }

        return null;
    }

    public T GetRequiredComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"\"{Name}\" has no {typeof(T).Name}.");

    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>();

    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            if (node.GetComponent<T>() is { } found)
                return found;
        }

        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Nodes outside a scene are inactive by definition, so activity is ignored there;
        // otherwise a search in a freshly built, detached tree would find nothing.
        if (!includeInactive && !ActiveInHierarchy && Scene is not null)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in _children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>
    /// Evaluated lazily over the live component lists: adding or removing components on the node
    /// being enumerated makes the next step throw.
    /// </summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var node in SelfAndDescendants())
        {
            if (!includeInactive && Scene is not null && !node.ActiveInHierarchy)
                continue;
            foreach (var component in node.GetComponents<T>())
                yield return component;
        }
    }

    /// <summary>Depth-first, in sibling order, this node first.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        // The copy lets callers reparent or destroy children while enumerating. It is taken only
        // after this node was handed out, so children added to it at that moment are still
        // visited.
        foreach (var child in _children.ToArray())
        {
            foreach (var node in child.SelfAndDescendants())
                yield return node;
        }
    }

    /// <summary>The first descendant (or this node) with the given name, depth-first.</summary>
    public Node? Find(string name) => SelfAndDescendants().FirstOrDefault(n => n.Name == name);

    /// <summary>
    /// Removes the node and its subtree from the scene: <c>OnDisable</c> where it was enabled,
    /// then <c>OnDestroy</c>, children before their parent.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        if (IsSceneRoot)
            throw new InvalidOperationException("The scene root cannot be destroyed.");
        // The node leaves its parent only after the hooks have run, so OnDestroy can still reach
        // Parent.
        var parent = Parent;
        DestroySubtree();
        parent?._children.Remove(this);
        parent?.RectTransform.MarkLayoutDirty();
        Parent = null;
    }

    internal void DestroyComponent(Component component)
    {
        if (component is RectTransform)
            throw new InvalidOperationException("A node's RectTransform cannot be destroyed on its own.");
        Lifecycle.Destroy(component);
        _components.Remove(component);
    }

    public override string ToString() => Name;

    private void DestroySubtree()
    {
        foreach (var child in _children.ToArray())
            child.DestroySubtree();
        _children.Clear();
        // Backwards, so later components go before those they were added after, and the
        // RectTransform, added by the constructor, goes last.
        for (var i = _components.Count - 1; i >= 0; i--)
            Lifecycle.Destroy(_components[i]);
        IsDestroyed = true;
        ActiveInHierarchy = false;
    }

    private void SetScene(SceneTree? scene)
    {
        if (Scene == scene)
            return;
        Scene = scene;
        foreach (var child in _children)
            child.SetScene(scene);
    }

    private void RefreshActive()
    {
        var active = _activeSelf && (IsSceneRoot || (Parent?.ActiveInHierarchy ?? false));
        // Children depend on this node only through ActiveInHierarchy, so if it did not change,
        // nothing below can have changed and the walk stops.
        if (active == ActiveInHierarchy)
            return;
        // Set before the hooks run: a component added during Awake is then activated by
        // AddComponent itself, and being absent from the copied list it is not activated a second
        // time here.
        ActiveInHierarchy = active;
        if (active)
        {
            // Parent's components first, then children, in sibling order.
            foreach (var component in _components.ToArray())
            {
                if (!component.IsDestroyed)
                    Lifecycle.Activate(component);
            }
        }
        else
        {
            foreach (var component in _components.ToArray())
                Lifecycle.Disable(component);
        }

        // Each child recomputes from the value just stored here; one whose own flag is off stays
        // inactive, and its subtree is skipped.
        foreach (var child in _children.ToArray())
            child.RefreshActive();
    }
}
