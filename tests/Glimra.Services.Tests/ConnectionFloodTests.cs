using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimra.Services.Tests;

/// <summary>
/// Idle keep-alive connections by the hundred against services that may open only 512 files: the
/// services close the connections idle the longest instead of running out of descriptors, also
/// when their cap is set above the limit (then the open files are what stops them, said once).
/// </summary>
public sealed class ConnectionFloodTests
{
    private const int DescriptorLimit = 512;
    private const int FloodConnections = 600;
    private const string NearTheLimit = "near its limit of open files";

    public static TheoryData<string[], int> Caps => new()
    {
        // The cap derived from the descriptor limit keeps the services clear of it.
        { [], 0 },
        // A cap above the limit: the last free descriptors are kept, which is logged once.
        { ["--max-connections", "2000"], 1 },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public async Task IdleConnectionsAboveTheCapAreShedAndStatusStillAnswersWithinASecond(string[] cap, int nearTheLimitLines)
    {
        using var directory = new TempDirectory();
        using var process = Standalone.StartWithDescriptorLimit(DescriptorLimit,
            ["--urls", "http://127.0.0.1:0", "--data-dir", directory.Path, "--token", "flood-token", .. cap]);
        var output = new ConcurrentQueue<string>();
        var flood = new List<TcpClient>();
        try
        {
            var address = await Standalone.WaitForAddress(process);
            var reading = Collect(process.StandardOutput, output);
            _ = process.StandardError.ReadToEndAsync();

            var request = Encoding.ASCII.GetBytes($"GET /status HTTP/1.1\r\nHost: {address.Authority}\r\n\r\n");
            for (var i = 0; i < FloodConnections; i++)
            {
                var client = new TcpClient();
                flood.Add(client);
                await client.ConnectAsync(IPAddress.Loopback, address.Port);
                await client.GetStream().WriteAsync(request);
            }
            // Every flood connection is answered or closed by the services; the rest stay open, idle.
            using (var settle = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
                await Task.WhenAll(flood.Select(client => FirstRead(client, settle.Token)));

            for (var attempt = 0; attempt < 5; attempt++)
            {
                using var fresh = new HttpClient { BaseAddress = address };
                using var withinASecond = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                using var response = await fresh.GetAsync("status", withinASecond.Token);
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            }
            Assert.False(process.HasExited);

            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            await reading;
            Assert.Equal(nearTheLimitLines, output.Count(line => line.Contains(NearTheLimit, StringComparison.Ordinal)));
            Assert.DoesNotContain(output, line => line.Contains("fail:", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var client in flood)
                client.Dispose();
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
    }

    private static async Task Collect(StreamReader reader, ConcurrentQueue<string> lines)
    {
        while (await reader.ReadLineAsync() is { } line)
            lines.Enqueue(line);
    }

    private static async Task FirstRead(TcpClient client, CancellationToken cancellation)
    {
        var buffer = new byte[1024];
        try
        {
            _ = await client.GetStream().ReadAsync(buffer, cancellation);
        }
        catch (IOException)
        {
            // Reset by the services: closed to make room, which is an answer too.
        }
    }
}
