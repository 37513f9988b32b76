namespace Utils.Events;

public class InvokableEvent : Event
{
    /// <summary>Calls the listeners in the order added; nothing when there are none.</summary>
    public void Invoke() => Listeners?.Invoke();
}
