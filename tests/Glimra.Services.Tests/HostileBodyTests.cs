/*
 * Sends byte-exact request bodies over HTTP to a studio host and checks both the status code and
 * what can be read back afterwards. One theory runs the table of bodies, whose rows are put
 * together by the small builders at the end of the class. The facts beside it cover the edges of
 * the same rules: a refused write must leave no rows, well-formed escapes must pass, a bad
 * configuration file must give way to the seed, and a broken content type in the database must not
 * reach a response header. Each test starts its own host, so nothing carries over between them.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Glimra.Services.Config;

namespace Glimra.Services.Tests;

/// <summary>
/// Bodies that are JSON only at first sight: repeated names, text that is not UTF-8, halves of
/// surrogate pairs, content types that cannot be a header. Each is refused with a 4xx wherever the
/// services read JSON, nothing of it is stored, and /status answers while it is handled and after.
/// </summary>
public sealed class HostileBodyTests
{
    private const string kBucket = StudioServicesOptions.DefaultBucketName;
    /// <summary>
    /// The boundary "b" has to match the "--b" lines that Multipart writes, or the rows using it
    /// would be refused for bad framing instead of for their metadata.
    /// </summary>
    private const string kMultipart = "multipart/related; boundary=b";

    public static TheoryData<string, string, byte[], string, int> Bodies => new()
    {
        // method, path, body, content type, expected status
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a.json", Text("""{"b":1,"b":2}"""), "application/json", 400 },
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a.json", Text("""{"b":1,"b":{"c":"x"}}"""), "application/json", 400 },
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a.json", Text("""[{"x":{"k":true,"k":false}}]"""), "application/json", 400 },
        { "PATCH", "rtdb/" + StudioTestHost.Record + "/a.json", Text("""{"b":1,"b":2}"""), "application/json", 400 },
        { "POST", "rtdb/" + StudioTestHost.Record + "/a.json", Text("""{"n":1,"n":1}"""), "application/json", 400 },
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a.json", Text("""  "\ud800" """), "application/json", 400 },
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a.json", Text("""{"\udc00x":1}"""), "application/json", 400 },
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a.json", Text("""{"k":"\ud83d\u0041"}"""), "application/json", 400 },
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a.json", Text("""{"k":"\\\ud800"}"""), "application/json", 400 },
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a.json", Bytes("{\"k\":\"", [0xFF], "\"}"), "application/json", 400 },
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a.json", Bytes("{\"k\":\"", [0xC0, 0xAF], "\"}"), "application/json", 400 },
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a.json", Bytes("{\"", [0xED, 0xA0, 0x80], "\":1}"), "application/json", 400 },
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a.json", Bytes("{\"k\":\"", [0xE2, 0x82], "\"}"), "application/json", 400 },
        { "POST", "collector/event", Text("""{"events":[],"events":[{"event_name":"e","event_params":null,"event_time_ms":1}]}"""), "application/json", 400 },
        { "POST", "collector/event", Text("""{"events":[{"event_name":"e","event_params":{"p":1,"p":2},"event_time_ms":1}]}"""), "application/json", 400 },
        { "POST", "collector/event", Text("""{"events":[{"event_name":"\udfff","event_params":null,"event_time_ms":1}]}"""), "application/json", 400 },
        { "POST", "collector/event", Spliced("""{"events":[{"event_name":"e","event_params":null,"event_time_ms":1}]}""", "\"e", [0x80]), "application/json", 400 },
        { "POST", "collector/user-property", Text("""{"user_properties":{"a":1,"a":2}}"""), "application/json", 400 },
        { "POST", "collector/user-property", Text("""{"user_properties":{"a":"\ud800"}}"""), "application/json", 400 },
        { "POST", "api/v1.0/experiment-variant", Text("""{"variants":[{"experiment_id":1,"variant_id":2,"variant_id":3}]}"""), "application/json", 400 },
        { "POST", "api/v1.0/experiment-variant", Text("""{"idfa":"\ud800","variants":[{"experiment_id":1,"variant_id":2}]}"""), "application/json", 400 },
        { "PUT", "api/v1.0/config", Text("{\"remote_config\":{}," + Seed()[1..]), "application/json", 400 },
        { "PUT", "api/v1.0/config", Spliced(Seed(), "banner", [0xFE]), "application/json", 400 },
        { "POST", $"v0/b/{kBucket}/o", Multipart("""{"name":"avatars/test-install/a.png","name":"b.png"}""", "image/png"), kMultipart, 400 },
        { "POST", $"v0/b/{kBucket}/o", Multipart("""{"name":"avatars/test-install/a.png","contentType":"image/png\r\nX-Evil: 1"}""", "image/png"), kMultipart, 400 },
        { "POST", $"v0/b/{kBucket}/o", Multipart("""{"name":"avatars/test-install/a.png","contentType":"image/pñg"}""", "image/png"), kMultipart, 400 },
        { "POST", $"v0/b/{kBucket}/o", Multipart("""{"name":"avatars/test-install/a.png","contentType":"png"}""", "image/png"), kMultipart, 400 },
        { "POST", $"v0/b/{kBucket}/o", Multipart("""{"name":"avatars/test-install/a.png","contentType":"\ud800"}""", "image/png"), kMultipart, 400 },
        { "POST", $"v0/b/{kBucket}/o", Multipart("""{"name":"avatars/test-install/a.png"}""", "*/*"), kMultipart, 400 },
        { "POST", $"v0/b/{kBucket}/o?name=" + StudioTestHost.Photos + "/a.png", Text("bytes"), "picture", 400 },
    };

    /// <summary>
    /// Runs once per row with a new host, so a row that did manage to store something could not
    /// affect the next one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task HostileBodiesAreRefusedStoreNothingAndTheServicesKeepAnswering(
        string method, string path, byte[] body, string contentType, int status)
    {
        await using var studio = await StudioTestHost.Start();
        using var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = new ByteArrayContent(body) };
        // Added without validation because the typed header would reject a value such as "picture"
        // in the client, and the request would never reach the server.
        request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);

        // The database and the file store take the user's sign-in, the other endpoints the bearer token.
        var client = path.StartsWith("rtdb/", StringComparison.Ordinal) || path.StartsWith("v0/", StringComparison.Ordinal) ? studio.Client : studio.Authorized;
        // Not awaited yet, so that the status request on the next line is sent without waiting for
        // this answer.
        var answer = client.SendAsync(request);
        var during = studio.Client.GetAsync("status");
        var response = await answer;

        Assert.Equal(HttpStatusCode.OK, (await during).StatusCode);
        await studio.AssertRefusedAndStillServing(response, status);
    }

    /// <summary>
    /// The repeated "b" is first a plain value and then an object with a child, so a writer that
    /// stored while reading could leave a row for b or b/c behind the 400.
    /// </summary>
    [Fact]
    public async Task ARefusedNestedRepeatLeavesNoHiddenRowForALaterWriteToBringBack()
    {
        await using var studio = await StudioTestHost.Start();
        var refused = await studio.Client.PutAsync("rtdb/" + StudioTestHost.Record + "/a.json", StudioTestHost.Json("""{"b":1,"b":{"c":"x"}}"""));
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);

        // A PATCH names only "d" and leaves other children alone, so a leftover "b" would show up
        // in the read below; a PUT would replace the whole value and hide it.
        await studio.Client.PatchAsync("rtdb/" + StudioTestHost.Record + "/a.json", StudioTestHost.Json("""{"d":2}"""));
        Assert.Equal("""{"d":2}""", await studio.Client.GetStringAsync("rtdb/" + StudioTestHost.Record + "/a.json"));
    }

    /// <summary>
    /// The counterpart to the refused escapes: it keeps the surrogate check from growing too
    /// strict. A high half followed by a low half is one character, in a value as well as in a key,
    /// and an escaped backslash before "ud800" is ordinary text.
    /// </summary>
    [Fact]
    public async Task PairsOfSurrogateEscapesAndPlainAccentsAreFine()
    {
        await using var studio = await StudioTestHost.Start();
        var put = await studio.Client.PutAsync("rtdb/" + StudioTestHost.Record + "/a.json", StudioTestHost.Json("""{"emoji":"\ud83d\ude00","\ud83c\udf08":"Zoë \\ud800 stays text"}"""));
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        // Parsed before comparing, so the test does not depend on whether the server writes these
        // characters as they are or as escapes.
        var stored = JsonNode.Parse(await studio.Client.GetStringAsync("rtdb/" + StudioTestHost.Record + "/a.json"))!;
        Assert.Equal("😀", stored["emoji"]!.GetValue<string>());
        // Both sides hold a single backslash: the C# literal and the JSON each spell it as two.
        Assert.Equal("Zoë \\ud800 stays text", stored["🌈"]!.GetValue<string>());
    }

    [Fact]
    public async Task AConfigurationFileWithARepeatedKeyIsIgnoredAtStartAndTheSeedServed()
    {
        using var directory = new TempDirectory();
        // Dropping the seed's opening brace and putting a new start before it makes
        // "remote_config" appear twice at the top level. The file has to exist before the host
        // starts, since it is the start that reads it.
        File.WriteAllText(Path.Combine(directory.Path, "config.json"), "{\"remote_config\":{}," + Seed()[1..]);
        await using var studio = await StudioTestHost.Start(directory: directory);

        // Three signs are checked together: no override is active, the endpoint still answers, and
        // a warning names the file so that the fallback is not silent.
        Assert.False(studio.Host.RemoteConfig.IsOverridden);
        Assert.Equal(HttpStatusCode.OK, (await studio.Authorized.GetAsync("api/v1.0/config")).StatusCode);
        Assert.True(studio.Logs.Contains(Microsoft.Extensions.Logging.LogLevel.Warning, "config.json"));
    }

    [Fact]
    public async Task DownloadsAreServedWithNosniffAndATypeStoredBrokenFallsBackToBytes()
    {
        await using var studio = await StudioTestHost.Start();
        var stored = studio.Host.Files.Save("p/a.html", "<b>hi</b>"u8, "text/html");
        // Writes to the host's database directly, because Save refuses such a type, as the last
        // assertion shows. The block closes the connection before the download is requested.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(studio.Directory.Path, "studio.db")}"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The \n is a real line feed by the time SQLite sees it. There is no WHERE clause
            // because this test saves just one file before this point.
            command.CommandText = "UPDATE file_objects SET content_type = 'text/html\nX-Evil: 1'";
            command.ExecuteNonQuery();
        }

        var response = await studio.Client.GetAsync(new Uri(studio.Host.Files.DownloadAddress(stored)));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Joining the values also catches a header sent twice, which would read "nosniff,nosniff".
        Assert.Equal("nosniff", string.Join(",", response.Headers.GetValues("X-Content-Type-Options")));
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("<b>hi</b>", await response.Content.ReadAsStringAsync());
        Assert.Throws<ArgumentException>(() => studio.Host.Files.Save("p/b.txt", "x"u8, "text/plain\r\n"));
    }

    /// <summary>
    /// Callers cut off the first character with [1..], which works because the seed serializes as
    /// an object without leading white space.
    /// </summary>
    private static string Seed() => RemoteConfigSource.LoadSeed().ToJsonString();

    /// <summary>
    /// Encodes valid text only: UTF8.GetBytes replaces a lone surrogate with the bytes of U+FFFD,
    /// so broken input has to be passed as raw bytes.
    /// </summary>
    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] Bytes(string before, byte[] raw, string after) => [.. Text(before), .. raw, .. Text(after)];

    /// <summary>
    /// Inserts the raw bytes right after the first occurrence of the marker, which must be present
    /// in the text. In the collector row the marker "e with its quote is first found at index 1, in
    /// the key "events", so at is 1 + 2 = 3 and the stray byte lands inside that key, not in the
    /// event name.
    /// </summary>
    private static byte[] Spliced(string text, string after, byte[] raw)
    {
        var at = text.IndexOf(after, StringComparison.Ordinal) + after.Length;
        return Bytes(text[..at], raw, text[at..]);
    }

    /// <summary>
    /// Builds two parts, the JSON metadata and then the content "bytes", with real CRLF line ends.
    /// A \r\n inside the metadata argument is different: it comes from a raw literal and stays a
    /// JSON escape, so it cannot break the framing and turns into a line break only once the
    /// metadata is parsed.
    /// </summary>
    private static byte[] Multipart(string metadata, string partType) => Text(
        $"--b\r\nContent-Type: application/json; charset=utf-8\r\n\r\n{metadata}\r\n--b\r\nContent-Type: {partType}\r\n\r\nbytes\r\n--b--\r\n");
}
