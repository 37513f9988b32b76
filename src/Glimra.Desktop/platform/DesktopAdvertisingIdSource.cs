using CorvelSdk;

namespace Glimra.Desktop.Platform;

/// <summary>A desktop has no advertising identifier; asking for one fails, and the SDK goes on without it.</summary>
public sealed class DesktopAdvertisingIdSource : IAdvertisingIdSource
{
    public Task<string> GetAdvertisingId() =>
        Task.FromException<string>(new PlatformNotSupportedException("This desktop has no advertising identifier."));
}
