using BenchmarkDotNet.Attributes;
using Glimra.Services;

namespace Glimra.Benchmarks.Services;

/// <summary>Painting and encoding all 24 pictures into an empty cache, as the background pass does at a first start.</summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PictureRenderingBenchmarks
{
    [Benchmark]
    public async Task RenderAll24()
    {
        var directory = Path.Combine(Path.GetTempPath(), "glimra-services-bench", Guid.NewGuid().ToString("N"));
        var host = await StudioServices.StartAsync(new StudioServicesOptions
        {
            DataDirectory = directory,
            PrerenderPictures = false,
            ConfigureLogging = _ => { },
        });
        await host.Pictures.RenderAll();
        await host.StopAsync();
        Directory.Delete(directory, recursive: true);
    }
}
