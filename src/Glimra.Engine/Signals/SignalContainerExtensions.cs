using Glimra.Engine.Injection;

namespace Glimra.Engine.Signals;

public static class SignalContainerExtensions
{
    /// <summary>Declares a signal on the bus this container reaches.</summary>
    public static SignalDeclaration DeclareSignal<T>(this DiContainer container)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(container);
        return container.Resolve<SignalBus>().DeclareSignal<T>();
    }
}
