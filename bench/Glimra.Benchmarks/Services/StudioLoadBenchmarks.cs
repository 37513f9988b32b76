using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Glimra.Benchmarks.Services;

/// <summary>
/// Bounded load loops that print per-request percentiles and the ingest rate (each runs once):
/// <c>dotnet run -c Release --project bench/Glimra.Benchmarks -- --filter *StudioLoad*</c>.
/// Every loop is a fixed number of requests to the services in this process on 127.0.0.1.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1)]
public class StudioLoadBenchmarks
{
    private const int kWarmup = 500;
    private const int kRequests = 5000;
    private StudioBench _bench = null!;

    [GlobalSetup]
    public void Setup() => _bench = StudioBench.Start().GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup() => _bench.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark]
    public Task<double> ConfigLatency() => Latency("GET /api/v1.0/config", "api/v1.0/config");

    [Benchmark]
    public Task<double> CachedPictureLatency() => Latency("GET /pictures/1.png (cached)", "pictures/1.png");

    [Benchmark]
    public Task<double> DatabaseNodeLatency() => Latency("GET /rtdb/users/<id>.json", _bench.DatabaseNodePath);

    /// <summary>Eight senders, 250 batches of 100 events each: 200,000 events.</summary>
    [Benchmark]
    public async Task<double> IngestThroughput()
    {
        const int senders = 8, batchesPerSender = 250, batchSize = 100;
        var batches = 0L;
        var before = _bench.Host.Collector.CountEvents();
        var stopwatch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, senders).Select(_ => Task.Run(async () =>
        {
            for (var i = 0; i < batchesPerSender; i++)
            {
                var body = StudioBench.EventBatch(batchSize, Interlocked.Increment(ref batches));
                using var response = await _bench.Client.PostAsync("collector/event", StudioBench.Json(body)).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
            }
        })));
        var seconds = stopwatch.Elapsed.TotalSeconds;
        var stored = _bench.Host.Collector.CountEvents() - before;
        var rate = stored / seconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// ingest: {stored} events in batches of {batchSize} from {senders} senders in {seconds:F2} s = {rate:F0} events/s"));
        var single = new LatencyRecorder();
        await single.Measure(500, async () =>
        {
            var body = StudioBench.EventBatch(batchSize, Interlocked.Increment(ref batches));
            using var response = await _bench.Client.PostAsync("collector/event", StudioBench.Json(body)).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
        });
        Console.WriteLine("// " + single.Summary("POST /collector/event, one sender, 100 events"));
        return rate;
    }

    private async Task<double> Latency(string name, string path)
    {
        // The body is read whole into one reused buffer, so the client's own allocations (a picture
        // is over a megabyte) do not put garbage-collection pauses into the server's figures.
        var buffer = new byte[4 * 1024 * 1024];
        async Task Request()
        {
            using var response = await _bench.Client.GetAsync(path, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            while (await body.ReadAsync(buffer).ConfigureAwait(false) > 0)
            {
            }
        }
        var warmup = new LatencyRecorder();
        await warmup.Measure(kWarmup, Request);
        var recorder = new LatencyRecorder();
        await recorder.Measure(kRequests, Request);
        Console.WriteLine("// " + recorder.Summary(name));
        return recorder.Percentile(0.99);
    }
}
