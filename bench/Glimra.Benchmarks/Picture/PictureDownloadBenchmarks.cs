using BenchmarkDotNet.Attributes;
using Glimra.Benchmarks.Services;
using StbImageSharp;

namespace Glimra.Benchmarks.Picture;

/// <summary>
/// The yardstick for the app's generate-to-picture time: a plain keep-alive HttpClient GET of a
/// ready-made picture from the studio services in this process, decoded to RGBA pixels, with no
/// loop, no texture and no drawing. One invocation goes through all the pictures the generator
/// draws from, so the figure is the mean per picture over the same mix the app picks from.
/// </summary>
[MemoryDiagnoser]
public class PictureDownloadBenchmarks
{
    private const int Pictures = 24;
    private StudioBench _bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = StudioBench.Start().GetAwaiter().GetResult();
        for (var n = 1; n <= Pictures; n++)
            _bench.Host.Pictures.GetPath(n).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark(OperationsPerInvoke = Pictures)]
    public async Task<long> GetAndDecodeEachPicture()
    {
        long pixels = 0;
        for (var n = 1; n <= Pictures; n++)
            pixels += await GetAndDecode(n);
        return pixels;
    }

    /// <summary>The largest file of the set (about 1.8 MB), the slowest single case.</summary>
    [Benchmark]
    public Task<long> GetAndDecodeLargest() => GetAndDecode(17);

    private async Task<long> GetAndDecode(int n)
    {
        var bytes = await _bench.Client.GetByteArrayAsync($"pictures/{n}.png");
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return (long)image.Width * image.Height;
    }
}
