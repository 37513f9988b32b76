using System.Diagnostics;
using System.Globalization;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// CPU time and managed allocations of whole frames (update, layout and draw submission, without the
/// wait for the next frame), over a run of frames after a warm-up. The scene may restart the
/// measure (warm-up included) when what is on screen changes, so that all the frames measured show one thing.
/// </summary>
internal sealed class FrameMeter(int frames, int warmUpFrames = 120)
{
    private readonly double[] _milliseconds = new double[frames];
    private readonly long[] _bytes = new long[frames];
    private int _seen;
    private long _start;
    private long _allocatedAtStart;
    private string? _showing;

    public bool IsComplete => _seen >= warmUpFrames + frames;

    /// <summary>Starts over with a warm-up; <paramref name="showing"/> names what the frames show in the report.</summary>
    public void Restart(string showing)
    {
        _seen = 0;
        _showing = showing;
    }

    public void BeginFrame()
    {
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        var elapsed = Stopwatch.GetElapsedTime(_start);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        var index = _seen - warmUpFrames;
        _seen++;
        if (index < 0 || index >= frames)
            return;
        _milliseconds[index] = elapsed.TotalMilliseconds;
        _bytes[index] = allocated;
    }

    public string Report()
    {
        var count = Math.Clamp(_seen - warmUpFrames, 0, frames);
        if (count == 0)
            return "No frames measured.";
        var times = _milliseconds[..count];
        Array.Sort(times);
        var bytes = _bytes[..count];
        var allocating = Enumerable.Range(0, count).Where(i => bytes[i] > 0).ToList();
        var which = allocating.Count == 0 ? "" : $" (frames {string.Join(", ", allocating.Take(5).Select(i => i + warmUpFrames + 1))}{(allocating.Count > 5 ? ", …" : "")})";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Measured {count} frames{(_showing is null ? "" : " on " + _showing)}: CPU per frame median {Percentile(times, 0.5):0.000} ms, 90th percentile {Percentile(times, 0.9):0.000} ms, 95th percentile {Percentile(times, 0.95):0.000} ms, max {times[^1]:0.000} ms; " +
            $"allocated {bytes.Sum()} bytes in total ({bytes.Sum() / (double)count:0} per frame), {allocating.Count} frames allocated anything{which}, at most {bytes.Max()} bytes in one frame.");
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
