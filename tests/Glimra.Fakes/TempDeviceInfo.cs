/*
 * Makes a uniquely named temporary folder at construction, so tests running side by side do not
 * share files, and answers the other questions with fixed values. The owner must dispose it once
 * the files are no longer needed.
 */
using System.Globalization;
using Glimra.Engine.Device;
using Glimra.Engine.Scene;

namespace Glimra.Fakes;

/// <summary>A device whose data and cache folders are fresh temporary folders, removed on dispose.</summary>
public sealed class TempDeviceInfo : IDeviceInfo, IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("glimra-picture-").FullName;

    public int ScreenWidth => 450;

    public int ScreenHeight => 900;

    public float Dpi => 160;

    public float ScaledDensity => 1;

    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    public string OperatingSystem => "linux";

    public string OperatingSystemVersion => "6.12";

    public string DeviceVendor => "Test";

    public string DeviceModel => "Headless";

    public string DeviceUniqueIdentifier => "device-picture";

    public string AppIdentifier => "com.glimra.app";

    public string AppVersion => "1.0.0";

    public CultureInfo Locale => CultureInfo.InvariantCulture;

    /// <summary>
    /// Only the path is built here: the root exists, but "data" must be created by whoever writes
    /// to it, and likewise "cache".
    /// </summary>
    public string DataPath => Path.Combine(_root, "data");

    public string CachePath => Path.Combine(_root, "cache");

    public bool OpenUrl(string url) => false;

    /// <summary>
    /// Recursive, because a plain delete refuses a folder that still has content.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);
}
