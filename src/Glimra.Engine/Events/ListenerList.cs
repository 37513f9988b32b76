namespace Utils.Events;

/// <summary>
/// A multicast list of handlers. Adding appends (the same handler twice runs twice); removing
/// takes out the last handler equal to the given one (same object and method).
/// </summary>
public abstract class ListenerList<TListener>
    where TListener : Delegate
{
    private protected TListener? Listeners { get; private set; }

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Listeners = (TListener)Delegate.Combine(Listeners, listener);
    }

    public void RemoveListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Listeners = (TListener?)Delegate.Remove(Listeners, listener);
    }
}
