/*
 * Times reading one large database node over HTTP, in full and with shallow=true. Setup starts the
 * services and fills the node directly through the host, so only the reads use HTTP. Both
 * benchmarks share Read and differ only in the query; each returns the body's length in bytes.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;

namespace Glimra.Benchmarks.Services;

/// <summary>
/// A node of 100,000 children (each a small object), read over loopback HTTP in full and shallow:
/// the shallow read walks only the keys. The allocations column shows what a read builds in memory.
/// </summary>
[Config(typeof(LatencyColumnsConfig))]
[SimpleJob(warmupCount: 2, iterationCount: 10)]
public class DatabaseReadBenchmarks
{
    private StudioBench _bench = null!;

    [Params(100_000)]
    public int Children { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = StudioBench.Start().GetAwaiter().GetResult();
        const int perWrite = 10_000;
        for (var start = 0; start < Children; start += perWrite)
        {
            var children = new JsonObject();
            // Fills in batches: 100,000 children take ten updates, the second covering child010000
            // to child019999. The second bound cuts the last batch short when Children is not a
            // multiple of perWrite.
            for (var n = start; n < start + perWrite && n < Children; n++)
                children[$"child{n:D6}"] = new JsonObject { ["name"] = $"picture {n}", ["score"] = n };
            _bench.Host.RealtimeDatabase.Update("users/bench-install/children", children);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark(Baseline = true)]
    public async Task<long> FullRead() => await Read("");

    [Benchmark]
    public async Task<long> ShallowRead() => await Read("&shallow=true");

    private async Task<long> Read(string query)
    {
        // Returns once the headers arrive, so the client streams the body through one fixed buffer
        // instead of holding it whole.
        using var response = await _bench.Client.GetAsync(_bench.DatabasePath("users/bench-install/children", query), System.Net.Http.HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        await using var body = await response.Content.ReadAsStreamAsync();
        var buffer = new byte[81920];
        long total = 0;
        int read;
        // A read may fill only part of the buffer; zero marks the end.
        while ((read = await body.ReadAsync(buffer)) > 0)
            total += read;
        return total;
    }
}
