using System.Net.NetworkInformation;

namespace Glimra.Engine.Device;

/// <summary>
/// Follows the operating system's network-availability notifications, so reading the flag costs
/// nothing (enumerating interfaces every frame would).
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability, IDisposable
{
    private volatile bool _isReachable;

    public SystemNetworkReachability()
    {
        _isReachable = NetworkInterface.GetIsNetworkAvailable();
        NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
    }

    public bool IsReachable => _isReachable;

    public void Dispose() => NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged;

    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => _isReachable = e.IsAvailable;
}
