namespace Glimra.Frame.Signals;

/// <summary>Fired when the network checker reports a change.</summary>
public sealed class AppNetworkStatusChangeSignal
{
    public bool IsConnected;
}
