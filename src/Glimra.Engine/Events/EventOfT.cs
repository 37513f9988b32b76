namespace Utils.Events;

/// <summary>Listeners taking a <typeparamref name="T"/>; only the owner's <see cref="InvokableEvent{T}"/> can call them.</summary>
public class Event<T> : ListenerList<Action<T>>
{
}
