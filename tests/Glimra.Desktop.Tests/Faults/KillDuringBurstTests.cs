using System.Globalization;
using System.Text;
using System.Text.Json;
using Glimra.Desktop.Tests.Platform;
using Glimra.Services;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>The collector in a process killed with SIGKILL in the middle of a burst of events, again and again.</summary>
public sealed class KillDuringBurstTests(StudioFixture studio) : IClassFixture<StudioFixture>, IDisposable
{
    private const int Runs = 6;
    // The queue is written 500 ms after a change, on the first frame of the child's loop after that;
    // a loaded machine runs that frame and the write late, up to the bound of any such wait.
    private static readonly TimeSpan Unsaved = TimeOutBounds.Latest(TimeSpan.FromMilliseconds(500));
    private readonly string _data = Directory.CreateTempSubdirectory("glimra-burst-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void KilledAtRandomMomentsItLosesNoEventTrackedMoreThanHalfASecondAndAFrameBeforeTheKill()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var runs = new List<(string Run, long KilledMs, List<(int Seq, long TrackedMs)> Tracked)>();
        for (var i = 0; i < Runs; i++)
        {
            var run = $"r{i}";
            using var child = BurstChild.Start(_data, studio.Services.BaseAddress, StudioServicesOptions.DefaultToken, run, TimeSpan.FromSeconds(30));
            Assert.True(child.WaitForLine($"tracked {run} 0 "), string.Join('\n', child.Lines));
            Thread.Sleep(random.Next(200, 3000)); // the random moment of the kill, in real time
            var killed = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            child.KillHard();
            runs.Add((run, killed, child.Tracked(run)));
        }

        var due = runs.SelectMany(r => r.Tracked.Where(t => t.TrackedMs <= r.KilledMs - (long)Unsaved.TotalMilliseconds).Select(t => (r.Run, t.Seq))).ToHashSet();
        using (var drain = BurstChild.Start(_data, studio.Services.BaseAddress, StudioServicesOptions.DefaultToken, "drain", TimeSpan.Zero))
        {
            Assert.True(drain.WaitForLine("collecting"), string.Join('\n', drain.Lines));
            SpinWait.SpinUntil(() => due.IsSubsetOf(Received().Keys), TimeSpan.FromSeconds(60));
            drain.KillHard();
        }

        var received = Received();
        var report = Report(seed, runs, received);
        Assert.True(due.IsSubsetOf(received.Keys), report);
        foreach (var (run, _, tracked) in runs)
        {
            // The one event that may have been tracked but not yet printed when the kill came.
            var last = tracked.Count == 0 ? -1 : tracked.Max(t => t.Seq);
            Assert.True(received.Keys.Where(k => k.Run == run).All(k => k.Seq <= last + 1), report);
        }
    }

    private Dictionary<(string Run, int Seq), int> Received() =>
        studio.Services.Collector.GetEvents("fault_burst", 1_000_000)
            .Select(e => JsonDocument.Parse(e.ParamsJson!).RootElement)
            .GroupBy(p => (p.GetProperty("run").GetString()!, p.GetProperty("seq").GetInt32()))
            .ToDictionary(g => g.Key, g => g.Count());

    private static string Report(int seed, List<(string Run, long KilledMs, List<(int Seq, long TrackedMs)> Tracked)> runs, Dictionary<(string Run, int Seq), int> received)
    {
        var text = new StringBuilder($"seed {seed}\n");
        foreach (var (run, killed, tracked) in runs)
        {
            var missing = tracked.Where(t => !received.ContainsKey((run, t.Seq))).ToList();
            var twice = received.Count(r => r.Key.Run == run && r.Value > 1);
            var oldest = missing.Count == 0 ? "none" : $"{killed - missing.Min(m => m.TrackedMs)} ms before the kill";
            text.AppendLine(CultureInfo.InvariantCulture, $"{run}: tracked {tracked.Count}, missing {missing.Count} (oldest {oldest}), received twice {twice}");
        }

        return text.ToString();
    }
}
