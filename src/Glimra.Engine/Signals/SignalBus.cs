using Glimra.Engine.Logging;

namespace Glimra.Engine.Signals;

/// <summary>
/// Typed publish/subscribe on the main loop. Firing calls, inside the call, every handler
/// subscribed to the signal's class in subscription order, over the handlers present when the
/// firing started: one subscribed meanwhile waits for the next firing, one unsubscribed before
/// its turn is skipped. A handler is known by its object and method, not by the delegate value.
/// </summary>
public sealed class SignalBus
{
    private readonly Dictionary<Type, SignalDeclaration> _signals = [];

    /// <summary>Applies to a declared signal without the optional mark fired while nobody listens.</summary>
    public MissingSubscriberResponse MissingSubscriberResponse { get; set; } = MissingSubscriberResponse.Warn;

    public SignalDeclaration DeclareSignal<T>()
        where T : class
    {
        var declaration = Entry(typeof(T));
        declaration.IsDeclared = true;
        return declaration;
    }

    public void Fire<T>(T signal)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(signal);
        if (!_signals.TryGetValue(typeof(T), out var declaration) || !declaration.IsDeclared)
            throw new SignalBusException($"Fired undeclared signal {typeof(T).Name}.");

        var subscriptions = declaration.Subscriptions;
        if (subscriptions.Length == 0)
        {
            if (!declaration.IsOptional)
                ReportNobodyListening(typeof(T));
            return;
        }

        foreach (var subscription in subscriptions)
        {
            if (subscription.IsActive)
                subscription.Invoke(signal);
        }
    }

    /// <summary>Fires a fresh instance, for signals without fields.</summary>
    public void Fire<T>()
        where T : class, new() => Fire(new T());

    public void Subscribe<T>(Action<T> handler)
        where T : class => Add(typeof(T), handler);

    public void Subscribe<T>(Action handler)
        where T : class => Add(typeof(T), handler);

    public void Unsubscribe<T>(Action<T> handler)
        where T : class => Remove(typeof(T), handler, required: true);

    public void Unsubscribe<T>(Action handler)
        where T : class => Remove(typeof(T), handler, required: true);

    /// <summary>Unsubscribes, or does nothing when the handler is not subscribed.</summary>
    public void TryUnsubscribe<T>(Action<T> handler)
        where T : class => Remove(typeof(T), handler, required: false);

    /// <inheritdoc cref="TryUnsubscribe{T}(Action{T})"/>
    public void TryUnsubscribe<T>(Action handler)
        where T : class => Remove(typeof(T), handler, required: false);

    private void Add(Type signal, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var declaration = Entry(signal);
        if (declaration.IndexOf(handler) >= 0)
            throw new SignalBusException($"{Subscription.Describe(handler)} is already subscribed to {signal.Name}.");
        declaration.Add(new Subscription(handler));
    }

    private void Remove(Type signal, Delegate handler, bool required)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var index = _signals.TryGetValue(signal, out var declaration) ? declaration.IndexOf(handler) : -1;
        if (index >= 0)
            declaration!.RemoveAt(index);
        else if (required)
            throw new SignalBusException($"{Subscription.Describe(handler)} is not subscribed to {signal.Name}.");
    }

    private SignalDeclaration Entry(Type signal)
    {
        if (!_signals.TryGetValue(signal, out var declaration))
            _signals[signal] = declaration = new SignalDeclaration();
        return declaration;
    }

    private void ReportNobodyListening(Type signal)
    {
        var message = $"Signal {signal.Name} fired with no subscribers.";
        if (MissingSubscriberResponse == MissingSubscriberResponse.Throw)
            throw new SignalBusException(message);
        Log.Warning(message);
    }
}
