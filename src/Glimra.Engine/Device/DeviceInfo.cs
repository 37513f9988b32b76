using System.Globalization;
using System.Reflection;
using Glimra.Engine.Scene;
using Glimra.Engine.Storage;

namespace Glimra.Engine.Device;

/// <summary>
/// The device and application facts of this desktop. The window host sets what only it knows:
/// the screen size on every resize, the DPI, and (for tests of insets) the safe area.
/// </summary>
public sealed class DeviceInfo : IDeviceInfo
{
    public const float DefaultDpi = 96f;

    /// <summary>The DPI at which one density-independent pixel is one pixel.</summary>
    public const float BaselineDpi = 160f;

    private readonly DataDirectory _dataDirectory;
    private readonly string? _cachePath;
    private readonly UrlOpener _urlOpener;
    private readonly Lazy<string> _deviceId;
    private float _dpi = DefaultDpi;
    private float? _scaledDensity;
    private Rect? _safeArea;
    private CultureInfo? _locale;

    public DeviceInfo(DataDirectory dataDirectory, DeviceInfoOptions? options = null)
    {
        _dataDirectory = dataDirectory ?? throw new ArgumentNullException(nameof(dataDirectory));
        options ??= new DeviceInfoOptions();
        _cachePath = options.CachePath;
        _urlOpener = options.UrlOpener ?? new UrlOpener();
        AppIdentifier = options.AppIdentifier;
        AppVersion = options.AppVersion ?? VersionOf(options.VersionAssembly ?? Assembly.GetEntryAssembly() ?? typeof(DeviceInfo).Assembly);
        (DeviceVendor, DeviceModel) = HardwareNames.Read(options.HardwareDirectory ?? (System.OperatingSystem.IsLinux() ? HardwareNames.LinuxDmiDirectory : null));
        _deviceId = new Lazy<string>(() => DeviceIdFile.ReadOrCreate(Path.Combine(_dataDirectory.Path, DeviceIdFile.FileName)));
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public float Dpi
    {
        get => _dpi;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _dpi = value;
        }
    }

    /// <summary>Follows the DPI (DPI / 160) unless set.</summary>
    public float ScaledDensity
    {
        get => _scaledDensity ?? (_dpi / BaselineDpi);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _scaledDensity = value;
        }
    }

    /// <summary>The whole screen unless an inset area was set with <see cref="SetSafeArea"/>.</summary>
    public Rect SafeArea => _safeArea ?? new Rect(0, 0, ScreenWidth, ScreenHeight);

    public string OperatingSystem { get; } = OperatingSystemFamily();

    public string OperatingSystemVersion { get; } = Environment.OSVersion.Version.ToString();

    public string DeviceVendor { get; }

    public string DeviceModel { get; }

    public string DeviceUniqueIdentifier => _deviceId.Value;

    public string AppIdentifier { get; }

    public string AppVersion { get; }

    /// <summary>The user's UI culture unless another was set with <see cref="SetLocale"/>.</summary>
    public CultureInfo Locale => _locale ?? CultureInfo.CurrentUICulture;

    public string DataPath => Directory.CreateDirectory(_dataDirectory.Path).FullName;

    public string CachePath => Directory.CreateDirectory(_cachePath ?? Path.Combine(_dataDirectory.Path, "cache")).FullName;

    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        (ScreenWidth, ScreenHeight) = (width, height);
    }

    /// <summary>Sets the area free of notches and bars, in pixels from the top-left; null makes it the whole screen.</summary>
    public void SetSafeArea(Rect? area) => _safeArea = area;

    /// <summary>Overrides the locale; null goes back to the user's UI culture.</summary>
    public void SetLocale(CultureInfo? locale) => _locale = locale;

    public bool OpenUrl(string url) => _urlOpener.Open(url);

    private static string OperatingSystemFamily() =>
        System.OperatingSystem.IsWindows() ? "windows"
        : System.OperatingSystem.IsMacOS() ? "macos"
        : System.OperatingSystem.IsLinux() ? "linux"
        : "unknown";

    private static string VersionOf(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // The build appends "+<commit>"; the version is what comes before.
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? informational : informational[..plus];
        }

        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
