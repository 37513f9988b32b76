using System.Diagnostics.CodeAnalysis;

namespace Glimra.Engine.Injection;

/// <summary>One registration: the contracts it answers to and where its single instance comes from.</summary>
internal sealed class Binding
{
    private object? _instance;
    /// <summary>
    /// True while Make is running for this binding; meeting it again means the object needs itself.
    /// </summary>
    private bool _making;
    private Action<DiContainer>? _subContainerInstaller;

    // The class the container constructs and injects; a ready-made instance has none.
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    private readonly Type? _classType;

    private Binding(
        DiContainer container, Type concreteType, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type? classType, Type[] contracts, BindingSource source)
    {
        Container = container;
        ConcreteType = concreteType;
        _classType = classType;
        Contracts = contracts;
        Source = source;
    }

    public DiContainer Container { get; }

    public Type ConcreteType { get; }

    public Type[] Contracts { get; }

    public BindingSource Source { get; private set; }

    public string? Id { get; private set; }

    public bool IsSingle { get; private set; }

    public bool IsNonLazy { get; private set; }

    /// <summary>Set once the binding is indexed for lookups; it can no longer change.</summary>
    public bool IsSealed { get; private set; }

    /// <summary>The sub-container made for this binding, once its instance was made.</summary>
    public DiContainer? SubContainer { get; private set; }

    public object? Instance => _instance;

    /// <summary>Whether the container made the instance, so its lifecycle hooks are the container's to call.</summary>
    public bool OwnsInstance => Source == BindingSource.Class;

    /// <summary>
    /// ContainerLifecycle sets this just before calling Initialize, so a hook that throws is not
    /// run a second time.
    /// </summary>
    public bool Initialized { get; set; }

    /// <summary>Made while the container is built: marked so, or its class has an initialize hook to run.</summary>
    public bool IsEager =>
        Source != BindingSource.Instance && (IsNonLazy || typeof(IInitializable).IsAssignableFrom(ConcreteType));

    /// <summary>What constructing and injecting the bound class takes.</summary>
    public InjectionPlan Plan => InjectionPlan.For(_classType ?? throw new InvalidOperationException("A ready-made instance is not constructed."));

    public static Binding ForClass(DiContainer container, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type concreteType, Type[] contracts) =>
        new(container, concreteType, concreteType, contracts, BindingSource.Class);

    public static Binding ForInstance(DiContainer container, Type contract, object instance) =>
        new(container, instance.GetType(), null, [contract], BindingSource.Instance) { _instance = instance, IsSingle = true };

    public void SetId(string id)
    {
        EnsureOpen();
        Id = id;
    }

    public void SetSingle()
    {
        EnsureOpen();
        IsSingle = true;
    }

    public void SetNonLazy()
    {
        EnsureOpen();
        IsNonLazy = true;
    }

    public void SetSubContainerInstaller(Action<DiContainer> installer)
    {
        EnsureOpen();
        // This also turns OwnsInstance false, leaving the hooks to the inner binding that makes
        // the object, so they do not run twice.
        Source = BindingSource.SubContainer;
        _subContainerInstaller = installer;
    }

    public void Seal() => IsSealed = true;

    public void EnsureScoped()
    {
        if (!IsSingle)
            throw new InjectionException($"The binding of {TypeName.Of(ConcreteType)} has no scope: add AsSingle().");
    }

    public object GetInstance() => _instance ?? Make();

    private object Make()
    {
        EnsureScoped();
        var chain = Container.Chain;
        if (_making)
            throw chain.Cycle(this);

        _making = true;
        chain.Push(ConcreteType, this);
        try
        {
            _instance = Source == BindingSource.SubContainer
                ? MakeInSubContainer()
                : Container.Construct(Plan, null);
        }
        finally
        {
            chain.Pop();
            _making = false;
        }

        if (OwnsInstance)
            Container.Lifecycle.OnMade(this);
        return _instance;
    }

    private object MakeInSubContainer()
    {
        var sub = Container.CreateOwnedSubContainer();
        SubContainer = sub;
        _subContainerInstaller!(sub);
        sub.MakeEager();
        // The search stays local because going on to the parents could find this very binding,
        // still being made. The installer must therefore bind the class under its own type and
        // without an id.
        var inner = sub.FindLocal(new BindingKey(ConcreteType, null))
            ?? throw new InjectionException(
                $"The sub-container made for {TypeName.Of(ConcreteType)} binds no {TypeName.Of(ConcreteType)}.");
        return inner.GetInstance();
    }

    private void EnsureOpen()
    {
        if (IsSealed)
            throw new InvalidOperationException(
                $"The binding of {TypeName.Of(ConcreteType)} is already in use; configure it before resolving anything.");
    }
}
