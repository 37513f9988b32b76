/*
 * Answers the SDK's questions about the device with constants, so that benchmark runs do not
 * depend on the machine; one instance serves as both device information and advertising id source.
 */
using System.Globalization;
using CorvelSdk;
using Glimra.Engine.Device;
using Glimra.Engine.Scene;

namespace Glimra.Benchmarks.Sdk;

/// <summary>Fixed device facts and no advertising identifier, as on the desktop.</summary>
internal sealed class BenchDevice : IDeviceInfo, IAdvertisingIdSource
{
    public int ScreenWidth => 450;

    public int ScreenHeight => 900;

    public float Dpi => 96;

    public float ScaledDensity => 1;

    /// <summary>
    /// Covers the whole screen, 450 by 900, with no insets.
    /// </summary>
    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    public string OperatingSystem => "linux";

    public string OperatingSystemVersion => "6.12";

    public string DeviceVendor => "Framework";

    public string DeviceModel => "Laptop 13";

    public string DeviceUniqueIdentifier => "bench-device";

    public string AppIdentifier => "com.glimra.app";

    public string AppVersion => "2.4.1";

    public CultureInfo Locale => CultureInfo.GetCultureInfo("en-US");

    public string DataPath => Path.GetTempPath();

    public string CachePath => Path.GetTempPath();

    /// <summary>
    /// Opens nothing and reports false.
    /// </summary>
    public bool OpenUrl(string url) => false;

    /// <summary>
    /// The task is already complete, so awaiting it needs no turn of the loop.
    /// </summary>
    public Task<string> GetAdvertisingId() => Task.FromResult("");
}
