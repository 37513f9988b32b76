/*
 * Feeds the collector through its HTTP endpoints, then reads row counts and stored names straight
 * from the host. One test caps the rows and posts far more than fit; the other caps the age and
 * moves a fake clock by hand. Both build their bodies with numbers that run on from batch to
 * batch, so a stored name tells which rows are left.
 */
using System.Globalization;
using System.Net;
using Microsoft.Extensions.Time.Testing;

namespace Glimra.Services.Tests;

/// <summary>The collector's tables stay within the time and the rows they keep however long they are fed.</summary>
public sealed class CollectorRetentionTests
{
    [Fact]
    public async Task AcrossALongFillTheTablesNeverHoldMoreThanTheirRowsAndKeepTheNewest()
    {
        // 60 batches of 100 make 6,000 rows for each table, so the cap is reached after batch 10
        // and the trimming has to hold for the other 50.
        const int maxRows = 1_000, batches = 60, perBatch = 100;
        await using var studio = await StudioTestHost.Start(options => options.CollectorMaxRows = maxRows);
        var most = (Events: 0, Properties: 0);

        for (var batch = 0; batch < batches; batch++)
        {
            Assert.Equal(HttpStatusCode.OK, (await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(Events(batch, perBatch)))).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await studio.Authorized.PostAsync("collector/user-property", StudioTestHost.Json(Properties(batch, perBatch)))).StatusCode);
            // Measured after each batch, so a table that overshoots midway fails the test even if
            // it ends at the right size.
            most = (Math.Max(most.Events, studio.Host.Collector.CountEvents()), Math.Max(most.Properties, studio.Host.Collector.CountUserProperties()));
        }

        Assert.Equal((maxRows, maxRows), most);
        var kept = studio.Host.Collector.GetEvents(limit: maxRows + 1);
        Assert.Equal(maxRows, kept.Count);
        // Rows come oldest first: 6,000 - 1,000 leaves e5000 as the first and e5999 as the last.
        Assert.Equal(((batches * perBatch) - maxRows).ToString(CultureInfo.InvariantCulture), kept[0].Name[1..]);
        Assert.Equal(((batches * perBatch) - 1).ToString(CultureInfo.InvariantCulture), kept[^1].Name[1..]);
    }

    [Fact]
    public async Task RowsOlderThanTheTimeKeptGoAsNewOnesComeAndNoneBefore()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var studio = await StudioTestHost.Start(options =>
        {
            options.TimeProvider = clock;
            options.CollectorKeepFor = TimeSpan.FromDays(30);
        });
        await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(Events(0, 3)));
        clock.Advance(TimeSpan.FromDays(29));
        await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(Events(1, 3)));
        Assert.Equal(6, studio.Host.Collector.CountEvents());

        // On day 31 the first batch is past its 30 days and the second is 2 days old.
        clock.Advance(TimeSpan.FromDays(2));
        await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(Events(2, 3)));

        Assert.Equal(["e3", "e4", "e5", "e6", "e7", "e8"], studio.Host.Collector.GetEvents().Select(e => e.Name));
    }

    /// <summary>
    /// Batch 2 of 3 gives e6, e7 and e8. The event times are a few milliseconds after 1970, so the
    /// age test passes only if age is counted from arrival.
    /// </summary>
    private static string Events(int batch, int count) =>
        "{\"events\":[" + string.Join(',', Enumerable.Range(batch * count, count).Select(i =>
            $"{{\"event_name\":\"e{i}\",\"event_params\":null,\"event_time_ms\":{i}}}")) + "]}";

    private static string Properties(int batch, int count) =>
        "{\"user_properties\":{" + string.Join(',', Enumerable.Range(batch * count, count).Select(i => $"\"p{i}\":{i}")) + "}}";
}
