using BenchmarkDotNet.Attributes;

namespace Glimra.Benchmarks.Services;

/// <summary>
/// One request per invocation over loopback HTTP, against the services in this process: the
/// configuration, a cached picture, a small database node, and a batch of 100 events (reported per
/// event). BenchmarkDotNet's percentiles are of iteration means; the per-request percentiles come
/// from <see cref="StudioLoadBenchmarks"/>.
/// </summary>
[Config(typeof(LatencyColumnsConfig))]
public class StudioEndpointBenchmarks
{
    private StudioBench _bench = null!;
    private long _batches;

    [GlobalSetup]
    public void Setup()
    {
        _bench = StudioBench.Start().GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark]
    public async Task<int> GetConfig() => (await _bench.Client.GetByteArrayAsync("api/v1.0/config")).Length;

    [Benchmark]
    public async Task<int> GetCachedPicture() => (await _bench.Client.GetByteArrayAsync("pictures/1.png")).Length;

    [Benchmark]
    public async Task<int> GetSmallDatabaseNode() => (await _bench.Client.GetByteArrayAsync(_bench.DatabaseNodePath)).Length;

    [Benchmark(OperationsPerInvoke = 100)]
    public async Task<int> IngestEventInBatchOf100()
    {
        using var response = await _bench.Client.PostAsync("collector/event", StudioBench.Json(StudioBench.EventBatch(100, ++_batches)));
        return (int)response.EnsureSuccessStatusCode().StatusCode;
    }
}
