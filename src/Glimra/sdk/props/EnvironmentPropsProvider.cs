using Glimra.Engine.Device;

namespace CorvelSdk;

/// <summary>App version, device type and vendor, OS name and version.</summary>
internal sealed class EnvironmentPropsProvider
{
    public const string kDeviceTypePhone = "phone";
    public const string kDeviceTypeTablet = "tablet";

    // Only screens of this longer side are measured; every other screen is a phone.
    private const int kMeasuredLongSide = 800;
    private const double kTabletDiagonalInches = 6.5;

    private readonly IDeviceInfo _deviceInfo;
    private string _appVersion = "";
    private string _deviceType = kDeviceTypePhone;
    private string _deviceVendor = "";
    private string _os = "";
    private string _osVersion = "";

    public EnvironmentPropsProvider(IDeviceInfo deviceInfo) => _deviceInfo = deviceInfo;

    public string AppVersion => _appVersion;

    public string DeviceType => _deviceType;

    public string DeviceVendor => _deviceVendor;

    public string OS => _os;

    public string OSVersion => _osVersion;

    public void CollectProps()
    {
        _appVersion = _deviceInfo.AppVersion;
        _deviceType = DeviceTypeOf(_deviceInfo.ScreenWidth, _deviceInfo.ScreenHeight, _deviceInfo.Dpi);
        _deviceVendor = _deviceInfo.DeviceVendor;
        // The desktop reports the OS it really runs on ("linux", "windows", "macos").
        _os = _deviceInfo.OperatingSystem;
        _osVersion = _deviceInfo.OperatingSystemVersion;
    }

    internal static string DeviceTypeOf(int width, int height, float dpi)
    {
        if (Math.Max(width, height) != kMeasuredLongSide || dpi <= 0)
            return kDeviceTypePhone;
        var diagonal = Math.Sqrt(Math.Pow(width / dpi, 2) + Math.Pow(height / dpi, 2));
        return diagonal >= kTabletDiagonalInches ? kDeviceTypeTablet : kDeviceTypePhone;
    }
}
