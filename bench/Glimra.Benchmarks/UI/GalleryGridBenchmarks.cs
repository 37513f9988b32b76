using BenchmarkDotNet.Attributes;
using Glimra.Desktop.Platform;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.Testing;

namespace Glimra.Benchmarks.UI;

/// <summary>
/// The in-app photo chooser over a folder of photos: from the pick to the grid up (the click's own
/// frame), and from the pick to every tile in the grid (the folder listed off the main thread and the
/// tiles laid out). Thumbnails come in after that and are not part of either.
/// </summary>
[MemoryDiagnoser]
public class GalleryGridBenchmarks
{
    private string _folder = null!;
    private HeadlessHost _host = null!;
    private UISystem _ui = null!;
    private DesktopGallery _gallery = null!;
    private UiDriver _driver = null!;

    [Params(1000, 100_000)]
    public int Photos { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("glimra-bench-gallery-").FullName;
        var png = ImageCodec.EncodePng(new Texture(64, 64, new byte[64 * 64 * 4]));
        for (var i = 0; i < Photos; i++)
            File.WriteAllBytes(Path.Combine(_folder, $"photo-{i:0000}.png"), png);
        _host = new HeadlessHost();
        _ui = new UISystem(_host.Loop);
        _gallery = new DesktopGallery(_ui, _folder, dialogProgram: null);
        _driver = new UiDriver(_host, _ui);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _gallery.Dispose();
        _ui.Dispose();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    // Through the sheet's own button, so the pick ends and the next one opens a grid again.
    private void Cancel() => _driver.Click(_gallery.OpenList!.Sheet.Root.Find("Cancel")!);

    [Benchmark]
    public void PickToGridUp()
    {
        _gallery.GetImagesFromGallery(_ => { }, "Choose 3 photos", "image/*", 3);
        _host.RunFrames(1);
        Cancel();
    }

    [Benchmark]
    public void PickToEveryTileLaidOut()
    {
        _gallery.GetImagesFromGallery(_ => { }, "Choose 3 photos", "image/*", 3);
        _host.RunUntil(() => _gallery.OpenList is { IsListed: true });
        _host.RunFrames(1);
        Cancel();
    }
}
