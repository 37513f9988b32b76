namespace Glimra.Engine.Signals;

/// <summary>
/// A signal class known to the bus, with its subscriptions. The subscription array is replaced,
/// never changed in place, so a delivery walks the array it started with and firing allocates nothing.
/// </summary>
public sealed class SignalDeclaration
{
    internal SignalDeclaration()
    {
    }

    internal bool IsDeclared { get; set; }

    internal bool IsOptional { get; private set; }

    internal Subscription[] Subscriptions { get; private set; } = [];

    /// <summary>Firing while nobody listens is silent.</summary>
    public SignalDeclaration OptionalSubscriber()
    {
        IsOptional = true;
        return this;
    }

    internal int IndexOf(Delegate handler) => Array.FindIndex(Subscriptions, s => s.Matches(handler));

    internal void Add(Subscription subscription) => Subscriptions = [.. Subscriptions, subscription];

    internal void RemoveAt(int index)
    {
        Subscriptions[index].IsActive = false;
        Subscriptions = [.. Subscriptions[..index], .. Subscriptions[(index + 1)..]];
    }
}
