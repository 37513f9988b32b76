namespace Glimra.Engine.Signals;

/// <summary>What the bus does when a signal without the optional mark is fired to nobody.</summary>
public enum MissingSubscriberResponse
{
    /// <summary>Log a warning naming the signal.</summary>
    Warn,

    /// <summary>Raise a <see cref="SignalBusException"/> to the sender.</summary>
    Throw,
}
