using System.Reflection;

namespace Glimra.Engine.Device;

/// <summary>What the host decides about the application; every value has a default.</summary>
public sealed record DeviceInfoOptions
{
    public const string DefaultAppIdentifier = "com.glimra.app";

    public string AppIdentifier { get; init; } = DefaultAppIdentifier;

    /// <summary>When null, the informational version of <see cref="VersionAssembly"/>.</summary>
    public string? AppVersion { get; init; }

    /// <summary>The assembly whose version is the app's; the entry assembly when null.</summary>
    public Assembly? VersionAssembly { get; init; }

    /// <summary>Where throw-away files go; "cache" in the data folder when null.</summary>
    public string? CachePath { get; init; }

    /// <summary>Where the maker and model are read; the system's DMI folder on Linux when null.</summary>
    public string? HardwareDirectory { get; init; }

    /// <summary>The system opener when null.</summary>
    public UrlOpener? UrlOpener { get; init; }
}
