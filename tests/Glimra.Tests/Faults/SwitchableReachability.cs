using Glimra.Engine.Device;

namespace Glimra.Tests.Faults;

/// <summary>The platform's reachability flag, switched by the test as a device drops and regains its network.</summary>
public sealed class SwitchableReachability : INetworkReachability
{
    public bool IsReachable { get; set; } = true;
}
