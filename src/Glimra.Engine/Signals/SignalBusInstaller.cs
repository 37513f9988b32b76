using Glimra.Engine.Injection;

namespace Glimra.Engine.Signals;

public static class SignalBusInstaller
{
    /// <summary>
    /// Binds the app's one signal bus; child containers reach it through their parent, so
    /// installing a second bus anywhere in the same tree is refused.
    /// </summary>
    public static SignalBus Install(
        DiContainer container, MissingSubscriberResponse response = MissingSubscriberResponse.Warn)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (container.TryResolve<SignalBus>() is not null)
            throw new InjectionException("A signal bus is already bound; every container of the app shares one bus.");
        var bus = new SignalBus { MissingSubscriberResponse = response };
        container.BindInstance(bus);
        return bus;
    }
}
