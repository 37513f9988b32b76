using System.Text;
using BenchmarkDotNet.Attributes;

namespace Glimra.Benchmarks.Services;

/// <summary>
/// A PATCH of many nulls into a record that holds one large value, over loopback HTTP, beside the
/// same PATCH into a record of small values only (the yardstick): the large value must not make
/// the write cost more than what it changes.
/// </summary>
[Config(typeof(LatencyColumnsConfig))]
[SimpleJob(warmupCount: 2, iterationCount: 8)]
public class DatabaseWriteBenchmarks
{
    private StudioBench _bench = null!;
    private byte[] _nulls = [];

    [Params(1, 10)]
    public int ValueMegabytes { get; set; }

    [Params(5_000, 50_000)]
    public int Nulls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = StudioBench.Start().GetAwaiter().GetResult();
        var big = Encoding.UTF8.GetBytes("\"" + new string('x', (ValueMegabytes * 1_000_000) - 2) + "\"");
        Put("users/bench-install/big", big);
        Put("users/bench-install/small", "1"u8.ToArray());
        Put("users/bench-small/small", "1"u8.ToArray());
        var nulls = new StringBuilder("{");
        for (var n = 0; n < Nulls; n++)
            nulls.Append(n == 0 ? "" : ",").Append("\"k").Append(n).Append("\":null");
        _nulls = Encoding.UTF8.GetBytes(nulls.Append('}').ToString());
    }

    private void Put(string path, byte[] body)
    {
        using var response = _bench.Client.PutAsync(_bench.DatabasePath(path, "&print=silent"), StudioBench.Json(body)).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark(Baseline = true)]
    public Task<int> PatchNullsIntoASmallRecord() => Patch("users/bench-small");

    [Benchmark]
    public Task<int> PatchNullsBesideALargeValue() => Patch("users/bench-install");

    private async Task<int> Patch(string path)
    {
        using var response = await _bench.Client.PatchAsync(_bench.DatabasePath(path, "&print=silent"), StudioBench.Json(_nulls));
        return (int)response.EnsureSuccessStatusCode().StatusCode;
    }
}
