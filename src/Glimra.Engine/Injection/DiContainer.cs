using System.Diagnostics.CodeAnalysis;

namespace Glimra.Engine.Injection;

/// <summary>
/// The injection container. Installers register bindings; <see cref="Build"/> makes the eager
/// objects and then runs the initialize hooks; <see cref="Dispose"/> runs the dispose and
/// late-dispose hooks. A child container resolves from itself first, then from its parent.
/// Every container resolves itself as <see cref="DiContainer"/>. Single-threaded, like the main loop.
/// </summary>
public sealed class DiContainer : IDisposable
{
    private readonly List<Binding> _bindings = [];
    private readonly Dictionary<BindingKey, List<Binding>> _index = [];
    private int _indexedCount;

    public DiContainer()
        : this(null, null)
    {
    }

    private DiContainer(DiContainer? parent, ContainerLifecycle? sharedLifecycle)
    {
        Parent = parent;
        Chain = parent?.Chain ?? new ResolutionChain();
        Lifecycle = sharedLifecycle ?? new ContainerLifecycle(this);
        BindInstance(this);
    }

    public DiContainer? Parent { get; }

    internal ResolutionChain Chain { get; }

    internal ContainerLifecycle Lifecycle { get; }

    internal IReadOnlyList<Binding> Bindings => _bindings;

    /// <summary>Binds <typeparamref name="T"/> under itself only.</summary>
    public BindingBuilder Bind<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>()
        where T : class => AddClassBinding(typeof(T), [typeof(T)]);

    /// <summary>Binds <typeparamref name="T"/> under every interface it implements, not under itself.</summary>
    public BindingBuilder BindInterfacesTo<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>()
        where T : class => AddClassBinding(typeof(T), typeof(T).GetInterfaces());

    /// <summary>Binds <typeparamref name="T"/> under itself and every interface it implements.</summary>
    public BindingBuilder BindInterfacesAndSelfTo<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>()
        where T : class => AddClassBinding(typeof(T), [typeof(T), .. typeof(T).GetInterfaces()]);

    /// <summary>
    /// Registers a ready-made object under <typeparamref name="T"/> (normally its own type). The
    /// container does not own it: its lifecycle hooks are not called.
    /// </summary>
    public InstanceBindingBuilder BindInstance<T>(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var binding = Binding.ForInstance(this, typeof(T), instance);
        _bindings.Add(binding);
        return new InstanceBindingBuilder(binding);
    }

    /// <summary>A child with a lifecycle of its own: build and dispose it yourself when it holds hooks.</summary>
    public DiContainer CreateSubContainer() => new(this, null);

    public T Resolve<T>() => (T)Resolve(typeof(T));

    public T Resolve<T>(string id) => (T)Resolve(typeof(T), id);

    public object Resolve(Type type, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Find(new BindingKey(type, id))?.GetInstance() ?? throw Chain.Missing(type, id);
    }

    public T? TryResolve<T>(string? id = null)
        where T : class => (T?)Find(new BindingKey(typeof(T), id))?.GetInstance();

    /// <summary>
    /// Constructs a class that is not bound, injecting it; each extra argument is given, by type,
    /// to the first constructor parameter or member without an id that takes it, before the bindings.
    /// </summary>
    public T Instantiate<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>(params object[] extraArgs)
        where T : class => (T)Instantiate(typeof(T), extraArgs);

    /// <inheritdoc cref="Instantiate{T}(object[])"/>
    public object Instantiate([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, params object[] extraArgs)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(extraArgs);
        var extras = extraArgs.Length == 0 ? null : new ExtraArguments(extraArgs);
        Chain.Push(type, null);
        try
        {
            var instance = Construct(InjectionPlan.For(type), extras);
            extras?.EnsureAllUsed(type);
            return instance;
        }
        finally
        {
            Chain.Pop();
        }
    }

    /// <summary>Fills the <c>[Inject]</c> fields and properties of an existing object, then calls its <c>[Inject]</c> methods.</summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var plan = InjectionPlan.Of(target);
        Chain.Push(plan.Type, null);
        try
        {
            InjectMembers(target, plan, null);
        }
        finally
        {
            Chain.Pop();
        }
    }

    public void Install<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] TInstaller>()
        where TInstaller : Installer => Install(Instantiate<TInstaller>());

    public void Install(Installer installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        installer.InstallInto(this);
    }

    /// <summary>
    /// Checks the composition without making anything: every class binding of this container, and
    /// every one it needs, has a scope and a usable constructor, whatever it injects (constructor,
    /// fields, properties, methods) is bound here or in a parent unless optional, and no chain of
    /// needs comes back to where it started. A sub-container binding counts as answering for its
    /// class; its contents are made and checked only when its method runs. Call it once installing
    /// is done: the bindings it looks at can no longer change.
    /// </summary>
    /// <exception cref="InjectionException">Every problem found, one per line, in the words a build would use.</exception>
    public void Validate() => CompositionValidator.Validate(this);

    /// <summary>
    /// Ends composition: makes every eager binding (marked <c>NonLazy</c>, or whose class is
    /// <see cref="IInitializable"/>) in registration order, with whatever they need, then calls
    /// <see cref="IInitializable.Initialize"/> once on each object the container made, in
    /// registration order. Objects made later are initialized as soon as they are made.
    /// </summary>
    public void Build()
    {
        if (!Lifecycle.IsOwnedBy(this))
            throw new InvalidOperationException("A sub-container made for a binding is built with its parent.");
        Lifecycle.BeginBuild();
        MakeEager();
        Lifecycle.Initialize();
    }

    /// <summary>
    /// Tears down: <see cref="IDisposable.Dispose"/>, then <see cref="ILateDisposable.LateDispose"/>,
    /// each in reverse order of creation (dependents before their dependencies), on the objects the
    /// container made. A failing hook is
    /// logged and the others still run. Child containers made with <see cref="CreateSubContainer"/>
    /// are not disposed with it; a sub-container made for a binding is.
    /// </summary>
    public void Dispose()
    {
        if (Lifecycle.IsOwnedBy(this))
            Lifecycle.Dispose();
    }

    internal DiContainer CreateOwnedSubContainer() => new(this, Lifecycle);

    internal void MakeEager()
    {
        // Indexing, since an installer method or constructor may add bindings while we go.
        for (var i = 0; i < _bindings.Count; i++)
        {
            var binding = _bindings[i];
            binding.EnsureScoped();
            if (binding.IsEager)
                binding.GetInstance();
        }
    }

    internal Binding? FindLocal(BindingKey key)
    {
        if (_indexedCount < _bindings.Count)
            IndexNewBindings();
        if (!_index.TryGetValue(key, out var candidates))
            return null;
        return candidates.Count == 1 ? candidates[0] : throw Chain.Ambiguous(key, candidates);
    }

    internal object Construct(InjectionPlan plan, ExtraArguments? extras)
    {
        var constructor = plan.Constructor;
        var instance = constructor.Create(ResolveArguments(constructor.Parameters, extras));
        InjectMembers(instance, plan, extras);
        return instance;
    }

    internal Binding? Find(BindingKey key)
    {
        for (var container = this; container is not null; container = container.Parent)
        {
            if (container.FindLocal(key) is { } binding)
                return binding;
        }

        return null;
    }

    private void InjectMembers(object target, InjectionPlan plan, ExtraArguments? extras)
    {
        foreach (var member in plan.Members)
        {
            if (TryResolveSlot(member.Slot, extras, out var value))
                member.Set(target, value);
        }

        foreach (var method in plan.Methods)
            method.Invoke(target, ResolveArguments(method.Parameters, extras));
    }

    private object?[] ResolveArguments(InjectionSlot[] slots, ExtraArguments? extras)
    {
        if (slots.Length == 0)
            return [];
        var arguments = new object?[slots.Length];
        for (var i = 0; i < slots.Length; i++)
            arguments[i] = TryResolveSlot(slots[i], extras, out var value) ? value : slots[i].Fallback;
        return arguments;
    }

    private bool TryResolveSlot(InjectionSlot slot, ExtraArguments? extras, out object? value)
    {
        if (extras is not null && slot.Id is null && extras.TryTake(slot.Type, out value))
            return true;

        if (Find(slot.Key) is { } binding)
        {
            value = binding.GetInstance();
            return true;
        }

        if (!slot.Optional)
            throw Chain.Missing(slot.Type, slot.Id);
        value = null;
        return false;
    }

    private BindingBuilder AddClassBinding([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type concreteType, Type[] contracts)
    {
        var binding = Binding.ForClass(this, concreteType, contracts);
        _bindings.Add(binding);
        return new BindingBuilder(binding);
    }

    private void IndexNewBindings()
    {
        for (; _indexedCount < _bindings.Count; _indexedCount++)
        {
            var binding = _bindings[_indexedCount];
            binding.Seal();
            foreach (var contract in binding.Contracts)
            {
                var key = new BindingKey(contract, binding.Id);
                if (!_index.TryGetValue(key, out var list))
                    _index[key] = list = [];
                list.Add(binding);
            }
        }
    }
}
