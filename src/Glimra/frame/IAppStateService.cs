namespace Glimra.Frame;

public interface IAppStateService
{
    bool HasFocus { get; }

    bool HasNetworkConnection { get; }

    Task Bootstrap();

    /// <summary>One connection test now, with the timeout in seconds.</summary>
    Task<bool> TestNetworkConnection(int timeout);
}
