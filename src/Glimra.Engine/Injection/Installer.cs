namespace Glimra.Engine.Injection;

/// <summary>A unit of registrations: binds its service and declares its signals.</summary>
public abstract class Installer
{
    private DiContainer? _container;

    /// <summary>The container this installer is installing into.</summary>
    protected DiContainer Container =>
        _container ?? throw new InvalidOperationException($"{GetType().Name} is not being installed.");

    public abstract void InstallBindings();

    internal void InstallInto(DiContainer container)
    {
        _container = container;
        InstallBindings();
    }
}
