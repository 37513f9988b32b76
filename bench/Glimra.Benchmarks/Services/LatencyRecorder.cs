/*
 * Times awaited requests one after another, keeps each duration in a list, and derives percentiles
 * from a sorted copy on demand.
 */
using System.Diagnostics;
using System.Globalization;

namespace Glimra.Benchmarks.Services;

/// <summary>Per-request latencies of a bounded loop, summarised as percentiles.</summary>
internal sealed class LatencyRecorder
{
    private readonly List<double> _milliseconds = [];

    /// <summary>
    /// Successive calls add to the same samples, so warm-up needs its own recorder. A request that
    /// throws ends the loop unrecorded.
    /// </summary>
    public async Task Measure(int requests, Func<Task> request)
    {
        for (var i = 0; i < requests; i++)
        {
            var start = Stopwatch.GetTimestamp();
            await request().ConfigureAwait(false);
            _milliseconds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    /// <summary>
    /// Nearest rank, without interpolation: 0.50 of 5 samples gives ceil(2.5) - 1 = index 2. Needs
    /// at least one sample.
    /// </summary>
    public double Percentile(double share)
    {
        var sorted = _milliseconds.Order().ToArray();
        var index = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public string Summary(string name) => string.Create(CultureInfo.InvariantCulture,
        $"{name}: {_milliseconds.Count} requests, p50 {Percentile(0.50):F3} ms, p95 {Percentile(0.95):F3} ms, " +
        $"p99 {Percentile(0.99):F3} ms, max {_milliseconds.Max():F3} ms");
}
