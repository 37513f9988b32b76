/*
 * Runs the services as a separate process, so that the resident memory measured belongs to them
 * and not to the test runner. The test waits until the startup work is over, opens a few warm-up
 * streams, measures, opens a thousand more and measures again. It then checks that the streams
 * still deliver a write. The measurement reads /proc and therefore needs Linux.
 */
using System.Globalization;
using System.Net;

namespace Glimra.Services.Tests;

/// <summary>What open database streams cost the services, measured on the services as their own process.</summary>
public sealed class DatabaseStreamMemoryTests
{
    private const int kStreams = 1_000;

    [Fact]
    public async Task AThousandIdleStreamsCostTheServicesLessThanAHundredMegabytes()
    {
        using var directory = new TempDirectory();
        // Port 0 lets the system pick a free port, which is read back below. The connection limit
        // must exceed the 1,020 streams plus the ordinary requests.
        using var process = Standalone.Start("--urls", "http://127.0.0.1:0", "--data-dir", directory.Path, "--max-connections", "2000");
        var streams = new List<EventStream>();
        try
        {
            var address = await Standalone.WaitForAddress(process);
            // The pictures are painted in the background after the start: measure once that is over.
            using (var painting = new CancellationTokenSource(TimeSpan.FromSeconds(120)))
            {
                // Ends at the awaited line or when the output closes; after 120 seconds the token
                // cancels the read and the test fails.
                while (await process.StandardOutput.ReadLineAsync(painting.Token) is { } line && !line.Contains("Pictures ready", StringComparison.Ordinal))
                {
                }
            }
            // Keeps both pipes drained, because a process whose output pipe is full blocks on its
            // next write.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            SignedInUser user;
            using (var anonymous = new HttpClient { BaseAddress = address })
                user = await StudioTestHost.SignUp(anonymous);
            using var client = new HttpClient(new SignedInHandler(user)) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
            Assert.Equal(HttpStatusCode.OK, (await client.PutAsync($"rtdb/users/{user.UserId}.json", StudioTestHost.Json("""{"photosReady":false}"""))).StatusCode);
            // A few streams first, so what the first one costs (code, pools) is not counted.
            for (var n = 0; n < 20; n++)
                streams.Add(await OpenedStream(client, user));
            var before = ResidentBytes(process.Id);

            for (var n = 0; n < kStreams; n++)
                streams.Add(await OpenedStream(client, user));
            var after = ResidentBytes(process.Id);

            // The limit works out at roughly 105 KB for one stream.
            Assert.True(after - before < 100L * 1024 * 1024, $"{kStreams} streams took {(after - before) / (1024 * 1024)} MB");
            // Every stream still hears a write, and the services still answer.
            Assert.Equal(HttpStatusCode.OK, (await client.PutAsync($"rtdb/users/{user.UserId}/photosReady.json", StudioTestHost.Json("true"))).StatusCode);
            foreach (var stream in streams)
                Assert.Equal(("put", """{"path":"/photosReady","data":true}"""), await stream.Next());
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("status")).StatusCode);
        }
        finally
        {
            foreach (var stream in streams)
                await stream.DisposeAsync();
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    /// <summary>
    /// Waits for the first event, so the stream is really set up before memory is measured and the
    /// next event read from it is the later write.
    /// </summary>
    private static async Task<EventStream> OpenedStream(HttpClient client, SignedInUser user)
    {
        var stream = await EventStream.Open(client, $"rtdb/users/{user.UserId}.json");
        Assert.Equal("put", (await stream.Next())?.Name);
        return stream;
    }

    /// <summary>The resident set of a process (VmRSS), in bytes.</summary>
    private static long ResidentBytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            // A line such as "VmRSS: 12345 kB" gives 12345 * 1024 = 12641280 bytes.
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        throw new InvalidOperationException("no VmRSS");
    }
}
