/*
 * Checks how the services start, listen and stop, both inside the test process through
 * StudioServices.StartAsync and as a separate process through Standalone. Most tests start a host
 * on a temporary data folder, ask /status to see whether it serves, and then look at what a stop
 * or a failed start leaves behind. Two resources matter throughout: the data folder, which one
 * instance holds at a time, and the listening port or socket, which must be closed again. FreePort
 * supplies a port where a test has to name one in advance.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace Glimra.Services.Tests;

public sealed class HostingTests(ITestOutputHelper output)
{
    [Fact]
    public async Task StartsOnLoopbackOnAFreePortAndStops()
    {
        using var directory = new TempDirectory();
        var stopwatch = Stopwatch.StartNew();
        // PrerenderPictures is not switched off here, unlike in other tests, so that the stop
        // below is timed while background painting may still be running.
        var host = await StudioServices.StartAsync(new StudioServicesOptions { DataDirectory = directory.Path, ConfigureLogging = _ => { } });
        output.WriteLine($"StartAsync took {stopwatch.ElapsedMilliseconds} ms (pictures painting in the background)");
        try
        {
            Assert.Equal("127.0.0.1", host.BaseAddress.Host);
            Assert.NotEqual(0, host.BaseAddress.Port);
            // The trailing slash lets relative addresses such as "status" resolve beneath the base
            // address instead of replacing its last segment.
            Assert.EndsWith("/", host.BaseAddress.AbsoluteUri, StringComparison.Ordinal);
            Assert.Equal(new Uri(host.BaseAddress, "rtdb"), host.DatabaseAddress);
            using var client = new HttpClient { BaseAddress = host.BaseAddress };
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("status")).StatusCode);
            Assert.True(File.Exists(Path.Combine(directory.Path, "studio.db")));
        }
        finally
        {
            // Restarted so that the second figure covers the stop alone. Being in the finally
            // block, the stop also runs when an assertion above fails, before the data folder is
            // deleted.
            stopwatch.Restart();
            await host.StopAsync();
            output.WriteLine($"StopAsync took {stopwatch.ElapsedMilliseconds} ms (pictures were still painting)");
        }
        // Stopping twice is fine, and the port is closed.
        await host.StopAsync();
        await host.DisposeAsync();
        // A port that accepted the connection but never answered would end in a
        // TaskCanceledException after five seconds, not in the HttpRequestException expected here,
        // so a hanging listener fails the test too.
        using var after = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        await Assert.ThrowsAsync<HttpRequestException>(() => after.GetAsync(new Uri(host.BaseAddress, "status")));
    }

    [Fact]
    public async Task ListensOnAGivenPort()
    {
        var port = FreePort();
        await using var studio = await StudioTestHost.Start(options => options.Port = port);
        Assert.Equal(port, studio.Host.BaseAddress.Port);
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.GetAsync("status")).StatusCode);
    }

    [Fact]
    public async Task RefusesToListenBeyondLoopbackUnlessToldTo()
    {
        using var directory = new TempDirectory();
        // Only the address is unusual here, and the message must mention loopback so that the
        // caller learns which rule was broken.
        var error = await Assert.ThrowsAsync<ArgumentException>(() => StudioServices.StartAsync(new StudioServicesOptions
        {
            DataDirectory = directory.Path,
            ListenAddress = IPAddress.Any,
        }));
        Assert.Contains("loopback", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ASecondInstanceOnTheSameDataFolderIsRefused()
    {
        await using var studio = await StudioTestHost.Start();
        // Uses the running host's folder but no fixed port, so the refusal comes from the folder
        // and not from a clash of ports.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => StudioServices.StartAsync(new StudioServicesOptions
        {
            DataDirectory = studio.Directory.Path,
            PrerenderPictures = false,
            ConfigureLogging = _ => { },
        }));
        Assert.Contains("in use", error.Message, StringComparison.Ordinal);
        // The first one is undisturbed.
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.GetAsync("status")).StatusCode);
    }

    [Fact]
    public async Task ATakenPortFailsTheStartAndLeavesTheDataFolderFree()
    {
        // Port 0 lets the system choose, and the listener keeps that port occupied for the whole
        // failed start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var directory = new TempDirectory();
        // ThrowsAnyAsync also accepts types derived from IOException, where ThrowsAsync would
        // insist on that exact type.
        await Assert.ThrowsAnyAsync<IOException>(() => StudioServices.StartAsync(new StudioServicesOptions
        {
            DataDirectory = directory.Path,
            Port = port,
            PrerenderPictures = false,
            ConfigureLogging = _ => { },
        }));
        listener.Stop();
        // The same folder is used again: if the failed start still held it, this start would be
        // refused as a second instance.
        await using var studio = await StudioTestHost.Start(directory: directory);
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.GetAsync("status")).StatusCode);
    }

    [Fact]
    public async Task ASocketBoundBeforeTheStartHoldsEarlyRequestsAndIsClosedWithTheServices()
    {
        using var directory = new TempDirectory();
        // The system picks the port at binding time, so it can be read from the socket and handed
        // to clients before any host exists.
        var socket = StudioServices.BindListenSocket(IPAddress.Loopback, 0);
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        // Asked before the services exist: the connection waits in the socket's backlog.
        using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(30) };
        // Must not be awaited here: nothing can answer until StartAsync has run, so waiting would
        // only end in the 30 second timeout.
        var early = client.GetAsync("status");
        var host = await StudioServices.StartAsync(new StudioServicesOptions
        {
            DataDirectory = directory.Path,
            ListenSocket = socket,
            PrerenderPictures = false,
            ConfigureLogging = _ => { },
        });
        Assert.Equal(new Uri($"http://127.0.0.1:{port}/"), host.BaseAddress);
        Assert.Equal(HttpStatusCode.OK, (await early).StatusCode);
        // Host filtering knows the socket's port.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("status")).StatusCode);
        // The host takes over the socket it was given, so stopping the host is enough to close it;
        // the test never disposes it itself.
        await host.StopAsync();
        using var after = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        await Assert.ThrowsAsync<HttpRequestException>(() => after.GetAsync(new Uri(host.BaseAddress, "status")));
    }

    [Fact]
    public async Task AStartThatFailsClosesTheSocketItWasGivenAndATakenPortCannotBeBound()
    {
        await using var studio = await StudioTestHost.Start();
        // The running host already listens on this port, so binding fails at once, and with an
        // IOException instead of a bare SocketException.
        Assert.Throws<IOException>(() => StudioServices.BindListenSocket(IPAddress.Loopback, studio.Client.BaseAddress!.Port));
        var socket = StudioServices.BindListenSocket(IPAddress.Loopback, 0);
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        // Fails because the folder belongs to the running host, at a point where the caller has
        // already handed the socket over.
        await Assert.ThrowsAsync<InvalidOperationException>(() => StudioServices.StartAsync(new StudioServicesOptions
        {
            DataDirectory = studio.Directory.Path,
            ListenSocket = socket,
            PrerenderPictures = false,
            ConfigureLogging = _ => { },
        }));
        // A plain socket shows the difference that matters: a listener left open would accept the
        // connection into its backlog even with no server behind it, while a closed one gives
        // ConnectionRefused.
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var refused = Assert.Throws<SocketException>(() => probe.Connect(IPAddress.Loopback, port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
    }

    /// <summary>
    /// The two ports lie on either side of the valid range of 0 to 65535. The other three checks do
    /// not use the port and simply run with both rows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(70000)]
    public async Task BadOptionsAreRefused(int port)
    {
        await Assert.ThrowsAnyAsync<ArgumentException>(() => StudioServices.StartAsync(new StudioServicesOptions { Port = port }));
        await Assert.ThrowsAnyAsync<ArgumentException>(() => StudioServices.StartAsync(new StudioServicesOptions { Token = " " }));
        await Assert.ThrowsAnyAsync<ArgumentException>(() => StudioServices.StartAsync(new StudioServicesOptions { BucketName = "Bad/Bucket" }));
        await Assert.ThrowsAnyAsync<ArgumentException>(() => StudioServices.StartAsync(new StudioServicesOptions
        {
            ListenAddress = IPAddress.Parse("::ffff:127.0.0.1"),
        }));
    }

    [Fact]
    public async Task RunsStandaloneWithUrlsDataDirAndToken()
    {
        using var directory = new TempDirectory();
        var port = FreePort();
        using var process = Standalone.Start("--urls", $"http://127.0.0.1:{port}", "--data-dir", directory.Path, "--token", "standalone-token");
        try
        {
            // The process needs time to start, so the test waits for the address it reports before
            // sending a request.
            var address = await Standalone.WaitForAddress(process);
            Assert.Equal(new Uri($"http://127.0.0.1:{port}/"), address);
            using var client = new HttpClient { BaseAddress = address };
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("status")).StatusCode);
            // Set only after /status has answered without a token; the configuration request then
            // shows that the token from the command line is accepted.
            client.DefaultRequestHeaders.Authorization = new("Bearer", "standalone-token");
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("api/v1.0/config")).StatusCode);
        }
        finally
        {
            // Ends child processes as well, and the wait that follows makes sure the process has
            // gone before its data folder is deleted.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        Assert.True(File.Exists(Path.Combine(directory.Path, "studio.db")));
    }

    /// <summary>
    /// Help exits with 0. Unknown options, unreadable values and the mapped address give 2, while
    /// the non-loopback address and the missing configuration file give 1, so scripts can tell
    /// these outcomes apart.
    /// </summary>
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--no-such-option")]
    [InlineData(2, "--avatar-delay", "soon")]
    [InlineData(1, "--urls", "http://0.0.0.0:0")]
    [InlineData(2, "--urls", "http://[::ffff:127.0.0.1]:0")]
    [InlineData(1, "--config", "/no/such/config.json")]
    public async Task TheStandaloneCommandLineExplainsItself(int exitCode, params string[] args)
    {
        using var directory = new TempDirectory();
        // The temporary folder is added to every row, which keeps a case that gets further than
        // expected away from a real data folder.
        using var process = Standalone.Start([.. args, "--data-dir", directory.Path]);
        // ReadToEndAsync returns once the process closes its output, so each row has to be one
        // that exits by itself. Both streams are joined because the test does not care which of
        // them carries the explanation.
        var text = await process.StandardOutput.ReadToEndAsync() + await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.Equal(exitCode, process.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(text));
        Assert.DoesNotContain("Unhandled exception", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A free port below the system's ephemeral range: a port that binding port 0 gives out is the
    /// kind every outgoing connection on the machine may take before the services bind it.
    /// </summary>
    internal static int FreePort()
    {
        while (true)
        {
            // The upper bound is exclusive, so the result lies between 20000 and 32767.
            var port = Random.Shared.Next(20000, 32768);
            try
            {
                // Listening proves that the port is free now, and the using declaration releases
                // it on return so that the caller can bind it. Nothing reserves it after that, so
                // it should be used promptly.
                using var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                return port;
            }
            catch (SocketException)
            {
                // Taken: try another.
            }
        }
    }
}
