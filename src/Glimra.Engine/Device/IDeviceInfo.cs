using System.Globalization;
using Glimra.Engine.Scene;

namespace Glimra.Engine.Device;

/// <summary>What the app may ask of the device and the application it runs as.</summary>
public interface IDeviceInfo
{
    /// <summary>Screen (window) width in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Screen (window) height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Dots per inch of the screen.</summary>
    float Dpi { get; }

    /// <summary>Pixels per density-independent pixel (1 at 160 dpi).</summary>
    float ScaledDensity { get; }

    /// <summary>The part of the screen not covered by notches or system bars, in pixels, y down from the top-left.</summary>
    Rect SafeArea { get; }

    /// <summary>Lower-case OS family: "linux", "windows" or "macos".</summary>
    string OperatingSystem { get; }

    string OperatingSystemVersion { get; }

    /// <summary>The maker of the device as the platform reports it.</summary>
    string DeviceVendor { get; }

    string DeviceModel { get; }

    /// <summary>An identifier of this install that stays the same across runs.</summary>
    string DeviceUniqueIdentifier { get; }

    /// <summary>The application's package identifier, such as "com.glimra.app".</summary>
    string AppIdentifier { get; }

    string AppVersion { get; }

    CultureInfo Locale { get; }

    /// <summary>Folder for data that must survive runs.</summary>
    string DataPath { get; }

    /// <summary>Folder for data that may be thrown away.</summary>
    string CachePath { get; }

    /// <summary>Hands an address to the system's opener; false when nothing could open it.</summary>
    bool OpenUrl(string url);
}
