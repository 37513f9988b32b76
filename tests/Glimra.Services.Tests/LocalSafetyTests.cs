/*
 * Sends requests with hand-made Host and Origin headers to a freshly started host and checks which
 * get through, then tests the per-install access token kept in a file. Host cases go through
 * RawHttp, which is given the header to send, and the cases with an Origin alone go through
 * HttpClient. The status tells which check refused: 400 for the Host, 403 for the Origin, 401 for
 * the bearer token. The damaged-file test calls StudioAccessToken.LoadOrCreate directly and needs
 * no running host.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Glimra.Services.Tests;

/// <summary>What keeps web pages and DNS rebinding away from services on loopback: the Host and Origin checks.</summary>
public sealed class LocalSafetyTests
{
    /// <summary>
    /// {port} stands for the port the host really got, which is known only after the start. The
    /// refused rows are a foreign name, a foreign name that begins with the loopback address, a
    /// wrong port and no port at all, so a prefix match on the address would not pass this test.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:{port}", 200)]
    [InlineData("localhost:{port}", 200)]
    [InlineData("LOCALHOST:{port}", 200)]
    [InlineData("[::1]:{port}", 200)]
    [InlineData("rebound.example:{port}", 400)]
    [InlineData("127.0.0.1.nip.io:{port}", 400)]
    [InlineData("127.0.0.1:1", 400)]
    [InlineData("127.0.0.1", 400)]
    public async Task OnlyTheLoopbackNamesWithTheServicesPortAreServed(string host, int expected)
    {
        await using var studio = await StudioTestHost.Start();
        var header = host.Replace("{port}", studio.Host.BaseAddress.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

        var (status, _) = await RawHttp.Send(studio.Host.BaseAddress, "GET", "/status", headers: [("Host", header)]);

        Assert.Equal(expected, status);
    }

    [Fact]
    public async Task AReboundHostChangesNothing()
    {
        await using var studio = await StudioTestHost.Start();
        var port = studio.Host.BaseAddress.Port;

        // The request carries the valid bearer token, so the 400 can be put down to the Host
        // header and not to missing rights.
        var (status, _) = await RawHttp.Send(studio.Host.BaseAddress, "POST", "/collector/event", "{}",
            headers: [("Host", $"attacker.example:{port}"), ("Authorization", $"Bearer {studio.Host.Token}")]);

        Assert.Equal(400, status);
        Assert.Equal(0, studio.Host.Collector.CountEvents(null));
    }

    /// <summary>
    /// Browsers send "null" for pages without an origin of their own, such as sandboxed frames. The
    /// other rows differ from the services' origin in name, in port, by a longer name that starts
    /// like it, and in the last row by the scheme alone.
    /// </summary>
    [Theory]
    [InlineData("https://attacker.example")]
    [InlineData("null")]
    [InlineData("http://127.0.0.1:1")]
    [InlineData("http://127.0.0.1.attacker.example:{port}")]
    [InlineData("https://127.0.0.1:{port}")]
    public async Task ARequestFromAnotherOriginIsRefusedBeforeItChangesAnything(string origin)
    {
        await using var studio = await StudioTestHost.Start();
        var port = studio.Host.BaseAddress.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var request = new HttpRequestMessage(HttpMethod.Post, "collector/event")
        {
            Content = StudioTestHost.Json(new JsonObject { ["events"] = new JsonArray() }),
        };
        request.Headers.TryAddWithoutValidation("Origin", origin.Replace("{port}", port, StringComparison.Ordinal));

        // Sent with the Authorized client, so a good token does not make up for a foreign origin.
        using var response = await studio.Authorized.SendAsync(request);

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        Assert.Contains("other origins", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(0, studio.Host.Collector.CountEvents(null));
        // Without Access-Control headers a browser also keeps the answer from the page that asked,
        // so even the refusal text stays unread there.
        Assert.DoesNotContain(response.Headers, header => header.Key.StartsWith("Access-Control-", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Before a cross-origin PUT a browser first asks with OPTIONS and sends the PUT only if the
    /// answer allows it through Access-Control headers. Their absence is what stops the write on
    /// the browser's side.
    /// </summary>
    [Fact]
    public async Task APreflightFromAnotherOriginGetsNoCORSHeaders()
    {
        await using var studio = await StudioTestHost.Start();
        using var request = new HttpRequestMessage(HttpMethod.Options, "rtdb/users.json");
        request.Headers.TryAddWithoutValidation("Origin", "https://attacker.example");
        request.Headers.TryAddWithoutValidation("Access-Control-Request-Method", "PUT");

        using var response = await studio.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        Assert.DoesNotContain(response.Headers, header => header.Key.StartsWith("Access-Control-", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task ListeningBeyondLoopbackTakesAnyHostNameButStillNoOtherOrigin()
    {
        // Both options are set together: the address to listen on, and the explicit consent to
        // leave loopback.
        await using var studio = await StudioTestHost.Start(options =>
        {
            options.ListenAddress = System.Net.IPAddress.Any;
            options.AllowNonLoopback = true;
        });
        var port = studio.Host.BaseAddress.Port;

        var (byName, _) = await RawHttp.Send(studio.Host.BaseAddress, "GET", "/status", headers: [("Host", $"studio.lan:{port}")]);
        // The Origin here names the same host and port as the Host header and is still refused
        // with 403. Once other names are served, agreement between the two headers is therefore no
        // proof of the services' own origin.
        var (fromPage, _) = await RawHttp.Send(studio.Host.BaseAddress, "GET", "/status",
            headers: [("Host", $"studio.lan:{port}"), ("Origin", $"http://studio.lan:{port}")]);

        Assert.Equal(200, byName);
        Assert.Equal(403, fromPage);
    }

    [Fact]
    public async Task APerInstallTokenIsMadeOnceKeptForItsOwnerOnlyAndTheShippedOneOpensNothing()
    {
        using var directory = new TempDirectory();
        // This first call makes the token. The call in the start options below uses the same
        // directory and must load that token again, which the first assertion checks by comparing
        // the two.
        var token = Hosting.StudioAccessToken.LoadOrCreate(directory.Path);
        var path = Path.Combine(directory.Path, Hosting.StudioAccessToken.FileName);

        await using var studio = await StudioTestHost.Start(options => options.Token = Hosting.StudioAccessToken.LoadOrCreate(directory.Path), directory);
        using var shipped = new HttpClient { BaseAddress = studio.Host.BaseAddress };
        shipped.DefaultRequestHeaders.Authorization = new("Bearer", StudioServicesOptions.DefaultToken);

        Assert.Equal(token, studio.Host.Token);
        Assert.NotEqual(StudioServicesOptions.DefaultToken, token);
        Assert.True(token.Length >= 40);
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws, so the owner-only
        // check runs on the other systems.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // The default token is a constant in the code and thus the same for everyone, so services
        // with a token of their own must refuse it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await shipped.GetAsync("api/v1.0/config")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await studio.Authorized.GetAsync("api/v1.0/config")).StatusCode);
        using var other = new TempDirectory();
        Assert.NotEqual(token, Hosting.StudioAccessToken.LoadOrCreate(other.Path));
    }

    /// <summary>
    /// The counterpart of the refusals above: an Origin header is accepted when scheme, loopback
    /// name and port match.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:{port}")]
    [InlineData("http://localhost:{port}")]
    public async Task TheServicesOwnOriginIsServed(string origin)
    {
        await using var studio = await StudioTestHost.Start();
        using var request = new HttpRequestMessage(HttpMethod.Get, "status");
        request.Headers.TryAddWithoutValidation("Origin",
            origin.Replace("{port}", studio.Host.BaseAddress.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

        using var response = await studio.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// The names select a branch of the switch in the test below; "folder" is handled by its
    /// default branch.
    /// </summary>
    public static TheoryData<string> DamagedAccessTokens => ["line break", "empty", "binary", "folder"];

    [Theory]
    [MemberData(nameof(DamagedAccessTokens))]
    public void AnAccessTokenFileThatCannotHoldATokenIsReplacedWithOneWarning(string damage)
    {
        using var directory = new TempDirectory();
        var path = Path.Combine(directory.Path, Hosting.StudioAccessToken.FileName);
        switch (damage)
        {
            case "line break":
                File.WriteAllText(path, "first-half-of-a-token\nsecond-half-of-a-token");
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "binary":
                // The cast keeps the low eight bits: 36 gives 252, while 37 gives 259 and wraps to
                // 3. The file thus holds control bytes and bytes above 127, which no token text
                // contains.
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 64).Select(i => (byte)(i * 7))]);
                break;
            default:
                // Puts a directory where the file should be, with a child in it, so that the test
                // can tell later whether the contents survived.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
        }
        var warnings = new List<string>();

        var token = Hosting.StudioAccessToken.LoadOrCreate(directory.Path, warnings.Add);

        // Forty-three characters of this alphabet are the length of 32 bytes in base64url without
        // padding. The file must equal the token exactly, so a trailing line break would fail the
        // next assertion.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", token);
        Assert.Equal(token, File.ReadAllText(path));
        Assert.Contains(path, Assert.Single(warnings), StringComparison.Ordinal);
        // The second load finds the replaced file in order: it returns the same token, and the
        // list still holds the one warning from before.
        Assert.Equal(token, Hosting.StudioAccessToken.LoadOrCreate(directory.Path, warnings.Add));
        Assert.Single(warnings);
        // The folder is renamed and not deleted, so what the user had in it can still be
        // recovered.
        if (damage == "folder")
            Assert.True(Directory.Exists(Path.Combine(Assert.Single(Directory.GetDirectories(directory.Path, "access-token.corrupt-*")), "inside")));
    }
}
