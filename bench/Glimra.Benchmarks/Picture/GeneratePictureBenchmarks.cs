using BenchmarkDotNet.Attributes;
using Glimra.Benchmarks.Sdk;
using Glimra.Benchmarks.Services;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.Signals;
using Glimra.Picture;
using Glimra.RemoteConfig;
using Glimra.Testing;

namespace Glimra.Benchmarks.Picture;

/// <summary>
/// From generate to the picture's texture ready in the picture frame — draw an address, announce it,
/// download it from the studio services in this process, decode it off the loop and hand the texture
/// to the frame (releasing the one before) — against a bare keep-alive HttpClient GET of the same file
/// decoded into a texture, with no loop in between.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GeneratePictureBenchmarks
{
    private StudioBench _bench = null!;
    private HeadlessHost _host = null!;
    private PictureGeneratorService _generator = null!;
    private ImageLoader _loader = null!;
    private string _address = null!;

    /// <summary>A small picture and the largest of the set (about 1.8 MB).</summary>
    [Params(1, 17)]
    public int Picture { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = StudioBench.Start().GetAwaiter().GetResult();
        _bench.Host.Pictures.GetPath(Picture).GetAwaiter().GetResult();
        _address = new Uri(_bench.Host.BaseAddress, $"pictures/{Picture}.png").ToString();
        // Made after the services: the host takes over this thread's synchronization context.
        _host = new HeadlessHost();
        var bus = new SignalBus();
        bus.DeclareSignal<PictureDidGeneratedSignal>();
        bus.Subscribe<PictureDidGeneratedSignal>(_ => { });
        _generator = new PictureGeneratorService(bus, new OneAddress(_address));
        _loader = ImageLoader.Build(new Node("Picture", _host.Scene.Root), 0);
        _host.RunFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _bench.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(Baseline = true)]
    public int BareGetAndDecode()
    {
        var bytes = _bench.Client.GetByteArrayAsync(_address).GetAwaiter().GetResult();
        using var texture = ImageCodec.Decode(bytes).Texture!;
        return texture.Width;
    }

    [Benchmark]
    public int GenerateToPictureDecoded()
    {
        var (picture, _) = LoopPump.Run(_host.Loop, _generator.GeneratePicture(null, "a lighthouse", null));
        var texture = LoopPump.Run(_host.Loop, _loader.Load(picture!));
        return texture!.Width;
    }

    private sealed class OneAddress(string address) : IRemoteConfigService
    {
        public Task Bootstrap() => Task.CompletedTask;

        public CorvelSdk.ParameterVariant GetValue(string key) => new($"[\"{address}\"]");
    }
}
