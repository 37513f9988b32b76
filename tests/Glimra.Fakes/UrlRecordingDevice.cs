/*
 * Wraps another device and passes each property through at the time it is read, so changes in the
 * wrapped device show here. OpenUrl alone is not passed on: nothing is really opened, and the
 * answer comes from OpensUrls. The wrapped device is not disposed here, so its creator remains
 * responsible for that.
 */
using System.Globalization;
using Glimra.Engine.Device;
using Glimra.Engine.Scene;

namespace Glimra.Fakes;

/// <summary>A device that records the addresses handed to its opener and answers whether it opened them.</summary>
public sealed class UrlRecordingDevice(IDeviceInfo device) : IDeviceInfo
{
    public List<string> OpenedUrls { get; } = [];

    public bool OpensUrls { get; set; } = true;

    public int ScreenWidth => device.ScreenWidth;

    public int ScreenHeight => device.ScreenHeight;

    public float Dpi => device.Dpi;

    public float ScaledDensity => device.ScaledDensity;

    public Rect SafeArea => device.SafeArea;

    public string OperatingSystem => device.OperatingSystem;

    public string OperatingSystemVersion => device.OperatingSystemVersion;

    public string DeviceVendor => device.DeviceVendor;

    public string DeviceModel => device.DeviceModel;

    public string DeviceUniqueIdentifier => device.DeviceUniqueIdentifier;

    public string AppIdentifier => device.AppIdentifier;

    public string AppVersion => device.AppVersion;

    public CultureInfo Locale => device.Locale;

    public string DataPath => device.DataPath;

    public string CachePath => device.CachePath;

    public bool OpenUrl(string url)
    {
        // Recorded whatever the answer, so the list holds attempts, not successes.
        OpenedUrls.Add(url);
        return OpensUrls;
    }
}
