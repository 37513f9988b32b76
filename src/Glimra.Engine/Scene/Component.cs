using System.Diagnostics.CodeAnalysis;
using Glimra.Engine.Loop;

namespace Glimra.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Lifecycle: <c>Awake</c> when the node is first
/// active in the scene, <c>OnEnable</c> each time it becomes active and enabled, <c>Start</c>
/// before its first <c>Update</c>, <c>Update</c> and <c>LateUpdate</c> every frame while active and
/// enabled, <c>OnDisable</c> when it stops being so, <c>OnDestroy</c> once, when destroyed.
/// </summary>
/// <remarks>Every component class keeps all its members when the app is trimmed: the container injects them and the loop looks up their hooks by reflection.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component
{
    private bool _enabled = true;
    private Node? _node;

    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    public RectTransform RectTransform => Node.RectTransform;

    public string Name => Node.Name;

    /// <summary>The loop of the scene this component lives in.</summary>
    public MainLoop Loop => Node.Scene?.Loop ?? MainLoop.Current;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_node is { ActiveInHierarchy: true } && !IsDestroyed)
            {
                if (value)
                    Lifecycle.Enable(this);
                else
                    Lifecycle.Disable(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _node is { ActiveInHierarchy: true };

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool IsEnabledInLifecycle { get; set; }

    internal ComponentTraits Traits { get; private set; } = null!;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Node.GetComponentInChildren<T>(includeInactive);

    /// <summary>Destroys this component alone; the node stays.</summary>
    public void Destroy() => Node.DestroyComponent(this);

    // The hooks are protected so components everywhere override them the same way; the engine calls them through these.
    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void Attach(Node node)
    {
        _node = node;
        Traits = ComponentTraits.Of(GetType());
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }
}
