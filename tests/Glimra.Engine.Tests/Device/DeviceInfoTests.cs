/*
 * Checks the facts a device object reports about screen, identity, app, system, locale and
 * folders, and how options or setters override them. Make builds a new object over the test's
 * temporary folder each time, so two calls act like two runs of the app on one machine. Whatever
 * survives from one to the next must have gone through that folder.
 */
using System.Globalization;
using System.Reflection;
using Glimra.Engine.Device;
using Glimra.Engine.Logging;
using Glimra.Engine.Scene;
using Glimra.Engine.Storage;
using Glimra.Engine.Tests.Storage;

namespace Glimra.Engine.Tests.Device;

public sealed class DeviceInfoTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with an empty
    /// folder.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ScreenFactsComeFromTheHostWithDensityFollowingTheDpi()
    {
        var device = Make();
        Assert.Equal(96f, device.Dpi);
        // Density is the DPI divided by 160: 96 gives 0.6, and 320 below gives 2.
        Assert.Equal(0.6f, device.ScaledDensity, 5);

        device.SetScreenSize(450, 900);
        device.Dpi = 320f;

        Assert.Equal((450, 900), (device.ScreenWidth, device.ScreenHeight));
        Assert.Equal(2f, device.ScaledDensity);
        Assert.Equal(new Rect(0, 0, 450, 900), device.SafeArea);

        // Once density is set by hand it no longer follows the DPI; otherwise 96 would bring it
        // back to 0.6.
        device.ScaledDensity = 1.5f;
        device.Dpi = 96f;
        Assert.Equal(1.5f, device.ScaledDensity);
    }

    [Fact]
    public void SafeAreaCanBeInsetAndReset()
    {
        var device = Make();
        device.SetScreenSize(1080, 1920);
        // Leaves 80 pixels free at the top and 80 at the bottom: 80 + 1760 = 1840 of 1920.
        var inset = new Rect(0, 80, 1080, 1760);

        device.SetSafeArea(inset);
        Assert.Equal(inset, device.SafeArea);

        // Null removes the inset, and the safe area is the whole screen again.
        device.SetSafeArea(null);
        Assert.Equal(new Rect(0, 0, 1080, 1920), device.SafeArea);
    }

    [Fact]
    public void DeviceIdIsMadeOnceAndReadBackByTheNextRun()
    {
        var first = Make().DeviceUniqueIdentifier;
        var second = Make().DeviceUniqueIdentifier;
        using var other = new TempDirectory();
        // A different data folder must give a different id, which rules out one derived from the
        // machine or held for the whole process.
        var elsewhere = new DeviceInfo(new DataDirectory(other.Path)).DeviceUniqueIdentifier;

        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, second);
        Assert.NotEqual(first, elsewhere);
    }

    /// <summary>
    /// The last row parses as a Guid, so parsing alone is not enough: Guid.Empty counts as damaged
    /// as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    public void DamagedIdFileIsReplacedByANewId(string content)
    {
        File.WriteAllText(_dir.File("device-id"), content);
        using var log = Log.Capture();

        var id = Make().DeviceUniqueIdentifier;

        Assert.True(Guid.TryParse(id, out var guid) && guid != Guid.Empty);
        Assert.True(log.Contains(LogLevel.Warning, "empty or damaged"));
        // The file holds exactly the new id, so the next run reads the same one instead of making
        // another.
        Assert.Equal(id, File.ReadAllText(_dir.File("device-id")));
        Assert.Equal(id, Make().DeviceUniqueIdentifier);
    }

    [Fact]
    public void AppFactsHaveDefaultsAndOverrides()
    {
        var assembly = typeof(DeviceInfo).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

        var defaults = Make(new DeviceInfoOptions { VersionAssembly = assembly });
        var custom = Make(new DeviceInfoOptions { AppIdentifier = "com.example.other", AppVersion = "2.4.1" });

        Assert.Equal("com.glimra.app", defaults.AppIdentifier);
        // The reported version is a prefix of the assembly's informational version, cut before any
        // "+" and build details: "1.2.0+abc" would give "1.2.0".
        Assert.StartsWith(defaults.AppVersion, informational, StringComparison.Ordinal);
        Assert.DoesNotContain('+', defaults.AppVersion);
        Assert.Equal(("com.example.other", "2.4.1"), (custom.AppIdentifier, custom.AppVersion));
    }

    [Fact]
    public void OperatingSystemIsNamedByFamily()
    {
        var device = Make();

        Assert.Contains(device.OperatingSystem, new[] { "linux", "windows", "macos" });
        Assert.Equal(OperatingSystem.IsLinux(), device.OperatingSystem == "linux");
        Assert.False(string.IsNullOrEmpty(device.OperatingSystemVersion));
    }

    [Fact]
    public void MakerAndModelComeFromTheFirmwareFilesOrAreUnknown()
    {
        // A folder of the test's own takes the place of the system's firmware files, so the result
        // does not depend on the machine.
        var dmi = Directory.CreateDirectory(_dir.File("dmi")).FullName;
        File.WriteAllText(Path.Combine(dmi, "sys_vendor"), "Acme Computers\n");
        // A file with only white space counts as unknown, while the vendor above merely loses its
        // line break.
        File.WriteAllText(Path.Combine(dmi, "product_name"), "  \n");

        var named = Make(new DeviceInfoOptions { HardwareDirectory = dmi });
        var missing = Make(new DeviceInfoOptions { HardwareDirectory = _dir.File("nowhere") });

        Assert.Equal(("Acme Computers", "Unknown"), (named.DeviceVendor, named.DeviceModel));
        Assert.Equal(("Unknown", "Unknown"), (missing.DeviceVendor, missing.DeviceModel));
    }

    [Fact]
    public void LocaleFollowsTheUserUnlessOverridden()
    {
        var device = Make();
        Assert.Equal(CultureInfo.CurrentUICulture, device.Locale);

        device.SetLocale(CultureInfo.GetCultureInfo("pt-BR"));
        Assert.Equal("pt-BR", device.Locale.Name);

        // Null drops the override and goes back to the user's culture.
        device.SetLocale(null);
        Assert.Equal(CultureInfo.CurrentUICulture, device.Locale);
    }

    [Fact]
    public void FoldersExistWhenAskedFor()
    {
        var device = Make();
        var custom = Make(new DeviceInfoOptions { CachePath = _dir.File("elsewhere") });

        Assert.Equal(_dir.Path, device.DataPath);
        Assert.Equal(Path.Combine(_dir.Path, "cache"), device.CachePath);
        // CachePath has been read just above; the folder has to exist by the time its path is
        // handed out.
        Assert.True(Directory.Exists(device.CachePath));
        Assert.Equal(_dir.File("elsewhere"), custom.CachePath);
        Assert.True(Directory.Exists(_dir.File("elsewhere")));
    }

    [Fact]
    public void OpenUrlGoesThroughTheConfiguredOpener()
    {
        var started = new List<string>();
        // The delegate records the arguments instead of starting a process, and its true stands
        // for a successful start.
        var device = Make(new DeviceInfoOptions { UrlOpener = new UrlOpener("/usr/bin/opener", s => { started.AddRange(s.ArgumentList); return true; }) });

        Assert.True(device.OpenUrl("market://details?id=com.glimra.app"));
        Assert.False(device.OpenUrl("javascript:alert(1)"));
        // Only the first address got as far as the delegate; the script address was refused before
        // it.
        Assert.Equal(["market://details?id=com.glimra.app"], started);
    }

    private DeviceInfo Make(DeviceInfoOptions? options = null) => new(new DataDirectory(_dir.Path), options);
}
