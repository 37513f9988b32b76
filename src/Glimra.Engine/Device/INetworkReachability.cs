namespace Glimra.Engine.Device;

/// <summary>The platform's own idea of whether any network is up; cheap enough to ask every frame.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}
