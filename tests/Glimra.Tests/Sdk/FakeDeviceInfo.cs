/*
 * Supplies desktop facts to code that asks for an IDeviceInfo, most of them settable so that a
 * test can change one before the SDK reads it.
 */
using System.Globalization;
using Glimra.Engine.Device;
using Glimra.Engine.Scene;

namespace Glimra.Tests.Sdk;

/// <summary>A desktop with settable facts.</summary>
public sealed class FakeDeviceInfo : IDeviceInfo
{
    public int ScreenWidth { get; set; } = 450;

    public int ScreenHeight { get; set; } = 900;

    public float Dpi { get; set; } = 96;

    public float ScaledDensity { get; set; } = 1;

    /// <summary>
    /// Computed on each read, so it follows a changed screen size and covers the full screen
    /// without insets.
    /// </summary>
    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    public string OperatingSystem { get; set; } = "linux";

    public string OperatingSystemVersion { get; set; } = "6.12";

    public string DeviceVendor { get; set; } = "Framework";

    public string DeviceModel { get; set; } = "Laptop 13";

    public string DeviceUniqueIdentifier { get; set; } = "device-7d1c";

    public string AppIdentifier { get; set; } = "com.glimra.app";

    /// <summary>When set, reading the app version throws it, as a broken platform would.</summary>
    public Exception? AppVersionFailure { get; set; }

    public string AppVersion => AppVersionFailure is null ? "2.4.1" : throw AppVersionFailure;

    /// <summary>
    /// Swedish writes 1.5 as 1,5, so text formatted with this locale differs from the invariant
    /// form.
    /// </summary>
    public CultureInfo Locale { get; set; } = CultureInfo.GetCultureInfo("sv-SE");

    public string DataPath => "/tmp/glimra-data";

    public string CachePath => "/tmp/glimra-cache";

    /// <summary>
    /// Opens nothing and reports that to the caller.
    /// </summary>
    public bool OpenUrl(string url) => false;
}
