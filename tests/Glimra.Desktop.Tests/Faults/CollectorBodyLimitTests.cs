/*
 * Tracks events before the SDK is initialized, so that they wait in a queue, then runs the loop
 * and looks at what the studio collector received. Both tests share one collector through the
 * fixture, so each counts under event names of its own.
 */
using CorvelSdk;
using Glimra.Desktop.Tests.Platform;
using Glimra.Engine.Logging;
using Glimra.Services;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>The collector's queue against the studio collector, which refuses bodies over its size limit.</summary>
public sealed class CollectorBodyLimitTests(StudioFixture studio) : IClassFixture<StudioFixture>
{
    /// <summary>
    /// Has to stay well below the collector's body limit, or each padded event would be too large
    /// by itself and be dropped.
    /// </summary>
    private const int PaddingChars = 100_000;

    [Fact]
    public void AQueueLargerThanTheCollectorTakesInOneBodyStillArrivesWholeAndOnce()
    {
        using var host = new HeadlessHost();
        using var sdk = new SdkOnStudio(studio.Services, host.Loop);
        var padding = new string('x', PaddingChars);
        // The padding alone exceeds one body by more than 19 events' worth: a limit of 1,000,000
        // bytes would give 10 + 20 = 30 events, or 3,000,000 characters.
        var count = (StudioLimits.CollectorBodyBytes / PaddingChars) + 20;
        for (var i = 0; i < count; i++)
            Tallyrun.TrackEvent("fault_bulky", new Dictionary<string, object?> { ["i"] = i, ["padding"] = padding });

        Start(host);
        // Until the last answer has come back and its events have left the store, not only reached the collector.
        host.RunUntil(() => studio.Services.Collector.CountEvents("fault_bulky") >= count && sdk.QueuedEvents == 0, TimeSpan.FromMinutes(3));
        host.Advance(TimeSpan.FromSeconds(10));

        // Asks for ten more than were sent, so that duplicates show up instead of being cut off.
        var received = studio.Services.Collector.GetEvents("fault_bulky", count + 10);
        Assert.Equal(Enumerable.Range(0, count), received.Select(e => System.Text.Json.JsonDocument.Parse(e.ParamsJson!).RootElement.GetProperty("i").GetInt32()));
        Assert.Equal(0, sdk.QueuedEvents);
    }

    [Fact]
    public void AnEventTooLargeForTheCollectorIsDroppedWithAnErrorAndDoesNotHoldUpTheOthers()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        using var sdk = new SdkOnStudio(studio.Services, host.Loop);
        // One character more than a whole body may hold, so no way of splitting the queue can
        // deliver it.
        Tallyrun.TrackEvent("fault_huge", new Dictionary<string, object?> { ["padding"] = new string('x', StudioLimits.CollectorBodyBytes + 1) });
        Tallyrun.TrackEvent("fault_after_huge");

        Start(host);
        host.RunUntil(() => studio.Services.Collector.CountEvents("fault_after_huge") == 1, TimeSpan.FromMinutes(3));

        Assert.Equal(0, studio.Services.Collector.CountEvents("fault_huge"));
        Assert.True(log.Contains(LogLevel.Error, "fault_huge"));
    }

    private static void Start(HeadlessHost host)
    {
        // The loop must run for this task to complete, and the collector is initialized only after
        // it.
        host.RunUntil(Corvel.Initialize(StudioServicesOptions.DefaultToken));
        Tallyrun.Initialize();
    }
}
