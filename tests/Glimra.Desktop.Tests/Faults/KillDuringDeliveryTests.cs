using System.Globalization;
using System.Text.Json;
using Glimra.Desktop.Tests.Harness;
using Glimra.Desktop.Tests.Platform;
using Glimra.Engine.Storage;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>
/// The real headless app started on a long queue of events left by an earlier version, ended in the
/// middle of delivering it, then started again to deliver the rest to the same studio collector.
/// </summary>
public sealed class KillDuringDeliveryTests(StudioFixture studio) : IClassFixture<StudioFixture>, IDisposable
{
    private const string EventName = "fault_delivery";
    // Under the queue's cap of 100,000 items, with room for the events of the runs themselves.
    private const int Queued = 90_000;
    // A body carries some 1,400 of these events; the end comes once a few bodies are in.
    private const int ArrivedBeforeTheEnd = 5_000;
    // The most events one body can carry: 256 KiB of events of at least 100 bytes each.
    private const int OneBody = 256 * 1024 / 100;
    private readonly string _data = Directory.CreateTempSubdirectory("glimra-delivery-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGKILL")]
    public void EndedMidDeliveryTheNextRunDeliversTheRestAndTheCollectorKeepsEachEventOnce(string signal)
    {
        var run = signal + "-" + Environment.TickCount64.ToString(CultureInfo.InvariantCulture);
        FillQueue(run);
        var earlier = studio.Services.Collector.CountEvents(EventName);

        using (var first = Start())
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
            while (studio.Services.Collector.CountEvents(EventName) - earlier < ArrivedBeforeTheEnd && DateTime.UtcNow < deadline)
                Thread.Sleep(1);
            if (signal == "SIGTERM")
                first.Terminate();
            else
                first.KillHard();
            first.WaitForExit();
        }

        var atTheEnd = Received(run);
        Assert.InRange(atTheEnd.Count, ArrivedBeforeTheEnd, Queued - 1);

        using (var second = Start())
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
            while (Received(run).Count < Queued && DateTime.UtcNow < deadline)
                Thread.Sleep(200);
            // Two more cycles of the collector: nothing more may come.
            Thread.Sleep(TimeSpan.FromSeconds(9));
            second.Terminate();
            second.WaitForExit();
        }

        var received = Received(run);
        Assert.Equal(Enumerable.Range(0, Queued), received.Keys.Order());
        var twice = received.Where(r => r.Value > 1).Select(r => r.Key).Order().ToList();
        if (signal == "SIGTERM")
            Assert.Empty(twice);
        else
            Assert.True(twice.Count == 0 || (twice[^1] - twice[0] + 1 == twice.Count && twice.Count <= OneBody),
                $"received twice: {twice.Count} events, from {twice.FirstOrDefault()} to {twice.LastOrDefault()}");
        Assert.All(received.Values, count => Assert.InRange(count, 1, 2));
    }

    /// <summary>The queue an earlier version left: the events in their stored form, as one JSON object under the queue's key.</summary>
    private void FillQueue(string run)
    {
        using var prefs = new SqlitePreferences(Path.Combine(_data, SqlitePreferences.kFileName));
        var time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - Queued;
        prefs.SetString("@CORVEL_SDK/TALLYRUN/ED", "{" + string.Join(',', Enumerable.Range(0, Queued).Select(i =>
            $$"""
            "{{time + i}}":{"Name":"{{EventName}}","Params":{"run":"{{run}}","seq":{{i}}},"Timestamp":{{time + i}}}
            """)) + "}");
    }

    private DesktopProcess Start() => DesktopProcess.Start(
        ["--headless", "--data-dir", _data],
        new Dictionary<string, string?> { ["DISPLAY"] = null, ["GLIMRA__ServicesAddress"] = studio.Services.Origin });

    /// <summary>How many times the collector stored each event of the run, by its place in the queue.</summary>
    private Dictionary<int, int> Received(string run) =>
        studio.Services.Collector.GetEvents(EventName, 1_000_000)
            .Select(e => JsonDocument.Parse(e.ParamsJson!).RootElement)
            .Where(p => p.GetProperty("run").GetString() == run)
            .GroupBy(p => p.GetProperty("seq").GetInt32())
            .ToDictionary(g => g.Key, g => g.Count());
}
