namespace Utils.Events;

public class InvokableEvent<T> : Event<T>
{
    /// <summary>Calls the listeners in the order added; nothing when there are none.</summary>
    public void Invoke(T param) => Listeners?.Invoke(param);
}
