/*
 * Checks that writes answered with 200 outlive a killed process. A standalone services process
 * runs on a temporary folder while eight writers send records, and one of them also sends event
 * batches; the numbers of acknowledged writes are collected on the test's side. After the kill the
 * SQLite file is checked on its own, then a StudioTestHost starts on the same folder and its
 * contents are compared with those numbers. The comparison goes one way: the store may hold more
 * than was acknowledged, because an answer can be lost after its write landed.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Glimra.Services.Tests;

public sealed class DurabilityTests
{
    /// <summary>
    /// Writers hammer the database and the collector of a services process, which is killed (SIGKILL)
    /// in the middle. Started again on the same folder, the SQLite file is intact and holds every
    /// write that was answered 200, each one whole.
    /// </summary>
    [Fact]
    public async Task EveryAcknowledgedWriteSurvivesAKillDuringWrites()
    {
        // Declared first so that it is disposed last: the killed process and later the second host
        // both use this folder.
        using var directory = new TempDirectory();
        var acknowledged = new ConcurrentBag<int>();
        var acknowledgedEvents = 0;
        using (var process = Standalone.Start("--urls", "http://127.0.0.1:0", "--data-dir", directory.Path))
        {
            // Port 0 lets the system pick a free port, so the address has to be learned from the
            // running process.
            var address = await Standalone.WaitForAddress(process);
            SignedInUser user;
            using (var anonymous = new HttpClient { BaseAddress = address })
                user = await StudioTestHost.SignUp(anonymous);
            using var client = new HttpClient(new SignedInHandler(user)) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
            client.DefaultRequestHeaders.Authorization = new("Bearer", StudioServicesOptions.DefaultToken);
            using var stop = new CancellationTokenSource();
            var next = 0;
            var writers = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    // The counter is shared by all writers, so each number, and with it each path
                    // u{n}, is used by one write only.
                    var n = Interlocked.Increment(ref next);
                    try
                    {
                        var record = new JsonObject
                        {
                            ["photosReady"] = false,
                            ["fcmToken"] = $"token-{n}",
                            ["inputs"] = new JsonObject { ["objects"] = new JsonArray($"a{n}", $"b{n}", $"c{n}") },
                        };
                        var put = await client.PutAsync($"rtdb/{StudioTestHost.Record}/u{n}.json", StudioTestHost.Json(record));
                        // Recorded only once the 200 has arrived. A write cut off by the kill
                        // stays out of the bag and may or may not be in the database.
                        if (put.StatusCode == HttpStatusCode.OK)
                            acknowledged.Add(n);
                        // Only the first writer posts events, in batches of 50, the number the
                        // final check relies on.
                        if (w == 0)
                        {
                            var events = new JsonArray(Enumerable.Range(0, 50).Select(i => (JsonNode)new JsonObject
                            {
                                ["event_name"] = $"e{n}",
                                ["event_params"] = new JsonObject { ["i"] = i },
                                ["event_time_ms"] = i,
                            }).ToArray());
                            var posted = await client.PostAsync("collector/event", StudioTestHost.Json(new JsonObject { ["events"] = events }));
                            if (posted.StatusCode == HttpStatusCode.OK)
                                Interlocked.Add(ref acknowledgedEvents, 50);
                        }
                    }
                    catch (HttpRequestException)
                    {
                        return; // the process is gone
                    }
                    catch (TaskCanceledException)
                    {
                        return;
                    }
                }
            })).ToList();

            // Let the writes run, then kill the process while they are in flight.
            while (acknowledged.Count < 300)
                await Task.Delay(5);
            // The order matters: kill while writers are busy, wait until the process has let go of
            // the file, then stop and await the writers so that the collected numbers no longer
            // change.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            await stop.CancelAsync();
            await Task.WhenAll(writers);
        }
        Assert.True(acknowledged.Count >= 300);

        using (var connection = new SqliteConnection($"Data Source={Path.Combine(directory.Path, "studio.db")};Pooling=False"))
        {
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar() as string);
        }

        await using var studio = await StudioTestHost.Start(directory: directory);
        var users = studio.Host.RealtimeDatabase.Get(StudioTestHost.Record)!.AsObject();
        foreach (var n in acknowledged)
        {
            var user = users[$"u{n}"];
            Assert.NotNull(user);
            Assert.Equal($"token-{n}", user["fcmToken"]!.GetValue<string>());
            Assert.Equal(3, user["inputs"]!["objects"]!.AsArray().Count);
        }
        // Every stored record is whole: a write is all there or not there at all.
        foreach (var (_, user) in users)
        {
            Assert.Equal(3, user!["inputs"]!["objects"]!.AsArray().Count);
            Assert.NotNull(user["fcmToken"]);
            Assert.False(user["photosReady"]!.GetValue<bool>());
        }
        // At least, not exactly: a batch may have been stored while its answer was lost.
        Assert.True(studio.Host.Collector.CountEvents() >= acknowledgedEvents);
        // Batches are whole or absent, so the total is a multiple of 50; 120 events would mean a
        // batch stored in part.
        Assert.Equal(0, studio.Host.Collector.CountEvents() % 50);
    }
}
