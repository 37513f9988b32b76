using Glimra.Engine.Logging;

namespace Glimra.Engine.Injection;

/// <summary>
/// Runs the hooks of the objects a container made, including those made in the sub-containers
/// of its bindings. Initialize goes in registration order (a sub-container's objects at the place
/// of the binding that made it). Dispose, then late-dispose, go in reverse order of creation, so an
/// object is torn down before the objects it was built from.
/// </summary>
internal sealed class ContainerLifecycle(DiContainer owner)
{
    private readonly List<Binding> _made = [];
    private Phase _phase;

    private enum Phase
    {
        Installing,
        Building,
        Initializing,
        Initialized,
        Disposed,
    }

    public bool IsOwnedBy(DiContainer container) => ReferenceEquals(owner, container);

    public void BeginBuild()
    {
        if (_phase != Phase.Installing)
            throw new InvalidOperationException("The container is already built.");
        _phase = Phase.Building;
    }

    public void Initialize()
    {
        _phase = Phase.Initializing;
        foreach (var binding in InRegistrationOrder())
            InitializeOnce(binding);
        _phase = Phase.Initialized;
    }

    /// <summary>An object made once the hooks started running is initialized as soon as it exists.</summary>
    public void OnMade(Binding binding)
    {
        _made.Add(binding);
        if (_phase is Phase.Initializing or Phase.Initialized)
            InitializeOnce(binding);
    }

    public void Dispose()
    {
        if (_phase == Phase.Disposed)
            return;
        _phase = Phase.Disposed;

        var owned = Enumerable.Reverse(_made).ToArray();
        foreach (var binding in owned)
        {
            if (binding.Instance is IDisposable disposable)
                Guarded(binding, disposable.Dispose, "dispose");
        }

        foreach (var binding in owned)
        {
            if (binding.Instance is ILateDisposable lateDisposable)
                Guarded(binding, lateDisposable.LateDispose, "late dispose");
        }
    }

    private static void InitializeOnce(Binding binding)
    {
        if (binding.Initialized || binding.Instance is not IInitializable initializable)
            return;
        binding.Initialized = true;
        initializable.Initialize();
    }

    // Teardown goes on past a failing hook so that the other objects still release what they hold.
    private static void Guarded(Binding binding, Action hook, string what)
    {
        try
        {
            hook();
        }
#pragma warning disable CA1031 // any failure of one object's hook must not stop the others
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Exception(ex, $"{TypeName.Of(binding.ConcreteType)} failed to {what}");
        }
    }

    private List<Binding> InRegistrationOrder()
    {
        var owned = new List<Binding>();
        Collect(owner, owned);
        return owned;
    }

    private static void Collect(DiContainer container, List<Binding> owned)
    {
        foreach (var binding in container.Bindings)
        {
            if (binding.SubContainer is { } sub)
                Collect(sub, owned);
            else if (binding.OwnsInstance && binding.Instance is not null)
                owned.Add(binding);
        }
    }
}
