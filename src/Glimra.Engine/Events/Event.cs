namespace Utils.Events;

/// <summary>Listeners without arguments; only the owner's <see cref="InvokableEvent"/> can call them.</summary>
public class Event : ListenerList<Action>
{
}
