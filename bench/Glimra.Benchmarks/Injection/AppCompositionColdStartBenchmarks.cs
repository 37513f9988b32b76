using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Glimra.Desktop.App;
using Glimra.Desktop.Hosting;
using Glimra.Engine.Application;
using Glimra.Engine.Audio;
using Glimra.Engine.Device;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.Testing;

namespace Glimra.Benchmarks.Injection;

/// <summary>
/// The desktop app's scene setup (its stand-ins, the whole composition built and started) once in
/// a new process, as at start-up: every launch is cold, so the figure holds the injection plans and
/// whatever they compile. The studio services are named at a closed port, so that none are started
/// and only the app's side is measured; the start-up sequence's requests begin after the setup.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 15, warmupCount: 0, iterationCount: 1)]
public class AppCompositionColdStartBenchmarks
{
    private string _folder = null!;
    private HeadlessHost _host = null!;
    private UISystem _ui = null!;
    private HostServices _services = null!;
    private IDisposable? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "glimra-composition-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var settingsFile = Path.Combine(_folder, "settings.json");
        File.WriteAllText(settingsFile, """{ "ServicesAddress": "http://127.0.0.1:9" }""");
        var options = new DesktopOptions { DataDir = _folder, Headless = true, SettingsFile = settingsFile, PicturesDir = _folder };
        var data = new DataDirectory(_folder);
        _host = new HeadlessHost();
        _ui = new UISystem(_host.Loop);
        _ui.SetScreenSize(450, 900);
        _services = new HostServices(options, _host.Loop, _ui, new ApplicationEvents(), new DeviceInfo(data), new SilentAudioBackend(), data, null, null, new QuitRequest());
    }

    [Benchmark]
    public void SetUpTheApp() => _scene = AppScene.Setup(_services);

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _ui.Dispose();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
