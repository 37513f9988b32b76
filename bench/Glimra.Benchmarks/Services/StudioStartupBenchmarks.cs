using BenchmarkDotNet.Attributes;
using Glimra.Services;

namespace Glimra.Benchmarks.Services;

/// <summary>
/// Start and stop of the services in a warm process (the desktop host's embedded start, after the
/// first): a new data folder each time, pictures left to paint later.
/// </summary>
[Config(typeof(LatencyColumnsConfig))]
public class StudioStartupBenchmarks
{
    [Benchmark]
    public async Task StartAndStop()
    {
        var directory = Path.Combine(Path.GetTempPath(), "glimra-services-bench", Guid.NewGuid().ToString("N"));
        var host = await StudioServices.StartAsync(new StudioServicesOptions
        {
            DataDirectory = directory,
            PrerenderPictures = false,
            ConfigureLogging = _ => { },
        });
        await host.StopAsync();
        Directory.Delete(directory, recursive: true);
    }
}
