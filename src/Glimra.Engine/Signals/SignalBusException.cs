namespace Glimra.Engine.Signals;

/// <summary>A misuse of the signal bus by its caller: a programming error.</summary>
public sealed class SignalBusException : Exception
{
    public SignalBusException()
    {
    }

    public SignalBusException(string message)
        : base(message)
    {
    }

    public SignalBusException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
