/*
 * Starts a fresh services host in each test, sends it HTTP requests as a signed-in user and checks
 * the answers, in several tests also against what the host's own database object holds. Query
 * strings stand readable in the test data and pass through Escaped before they are sent. Plain and
 * conditional writes go through Send, which asserts the status itself, so a bare call to it is
 * already a check. The conditional-write and timestamp tests are sequences in which later steps
 * rely on the ETag, the stored value or the clock that earlier steps left behind.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;

namespace Glimra.Services.Tests;

/// <summary>Queries, ETags, conditional writes and server values of the database's REST API, on the examples of its reference.</summary>
public sealed class DatabaseQueryTests
{
    /// <summary>
    /// The expected lists below depend on these numbers. Two animals share height 0.6 and three
    /// share the order ornithischia, so those cases also pin how ties are broken: by key,
    /// linhenykus before pterodactyl.
    /// </summary>
    private const string kDinosaurs = """
        {
          "bruhathkayosaurus": {"appeared": -70000000, "height": 25, "length": 44, "order": "saurischia", "vanished": -70000000, "weight": 135000},
          "lambeosaurus": {"appeared": -76000000, "height": 2.1, "length": 12.5, "order": "ornithischia", "vanished": -75000000, "weight": 5000},
          "linhenykus": {"appeared": -85000000, "height": 0.6, "length": 1, "order": "theropoda", "vanished": -75000000, "weight": 3},
          "pterodactyl": {"appeared": -150000000, "height": 0.6, "length": 0.8, "order": "pterosauria", "vanished": -148500000, "weight": 2},
          "stegosaurus": {"appeared": -155000000, "height": 4, "length": 9, "order": "ornithischia", "vanished": -150000000, "weight": 2500},
          "triceratops": {"appeared": -68000000, "height": 3, "length": 8, "order": "ornithischia", "vanished": -66000000, "weight": 11000}
        }
        """;

    private const string kScores = """{"bruhathkayosaurus": 55, "lambeosaurus": 21, "linhenykus": 80, "pterodactyl": 93, "stegosaurus": 5, "triceratops": 22}""";

    /// <summary>
    /// Results come in ascending order of the chosen value, also with limitToLast: the two heaviest
    /// answer as triceratops (11000), then bruhathkayosaurus (135000). Children without the ordered
    /// child, as with nickname, tie and fall back to key order. Across types the order is false,
    /// true, numbers, strings, objects, so startAt=true&amp;endAt=2 passes t, one and two, and
    /// startAt="a" passes none of the numeric scores and expects an empty object.
    /// </summary>
    [Theory]
    [InlineData("dinosaurs", "orderBy=\"height\"&startAt=3", "triceratops,stegosaurus,bruhathkayosaurus")]
    [InlineData("dinosaurs", "orderBy=\"height\"&endAt=2.1", "linhenykus,pterodactyl,lambeosaurus")]
    [InlineData("dinosaurs", "orderBy=\"height\"&equalTo=0.6", "linhenykus,pterodactyl")]
    [InlineData("dinosaurs", "orderBy=\"height\"&startAt=3&endAt=5", "triceratops,stegosaurus")]
    [InlineData("dinosaurs", "orderBy=\"weight\"&limitToLast=2", "triceratops,bruhathkayosaurus")]
    [InlineData("dinosaurs", "orderBy=\"weight\"&limitToFirst=2", "pterodactyl,linhenykus")]
    [InlineData("dinosaurs", "orderBy=\"height\"&startAt=3&limitToFirst=2", "triceratops,stegosaurus")]
    [InlineData("dinosaurs", "orderBy=\"order\"&equalTo=\"ornithischia\"", "lambeosaurus,stegosaurus,triceratops")]
    [InlineData("dinosaurs", "orderBy=\"$key\"&startAt=\"a\"&endAt=\"m\"", "bruhathkayosaurus,lambeosaurus,linhenykus")]
    [InlineData("dinosaurs", "orderBy=\"$key\"&limitToFirst=1", "bruhathkayosaurus")]
    [InlineData("dinosaurs", "orderBy=\"$key\"&equalTo=\"stegosaurus\"", "stegosaurus")]
    [InlineData("dinosaurs", "orderBy=\"nickname\"&limitToFirst=2", "bruhathkayosaurus,lambeosaurus")]
    [InlineData("scores", "orderBy=\"$value\"&startAt=50", "bruhathkayosaurus,linhenykus,pterodactyl")]
    [InlineData("scores", "orderBy=\"$value\"&limitToLast=3", "bruhathkayosaurus,linhenykus,pterodactyl")]
    [InlineData("scores", "orderBy=\"$value\"&limitToFirst=2", "stegosaurus,lambeosaurus")]
    [InlineData("scores", "orderBy=\"$value\"&startAt=\"a\"", "")]
    [InlineData("mixed", "orderBy=\"$value\"", "f,t,one,two,s,n,o")]
    [InlineData("mixed", "orderBy=\"$value\"&startAt=true&endAt=2", "t,one,two")]
    [InlineData("mixed", "orderBy=\"$key\"", "f,n,o,one,s,t,two")]
    public async Task AQueryAnswersTheChildrenThatPassInTheirOrder(string node, string query, string children)
    {
        await using var studio = await StudioTestHost.Start();
        // The node lies under the signed-in user's own id, because a signed-in stranger is refused
        // there.
        var record = $"users/{studio.User.UserId}";
        studio.Host.RealtimeDatabase.Set(record, new JsonObject
        {
            ["dinosaurs"] = JsonNode.Parse(kDinosaurs),
            ["scores"] = JsonNode.Parse(kScores),
            ["mixed"] = JsonNode.Parse("""{"t":true,"f":false,"one":1,"two":2,"s":"text","o":{"x":1},"n":{"other":null,"y":0}}"""),
        });

        // The record is written past HTTP but queried over it, so the parsing of the query string
        // is tested too.
        using var response = await studio.Client.GetAsync($"rtdb/{record}/{node}.json?{Escaped(query)}");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        // JsonObject keeps its properties in the order of the text, so joining the keys checks the
        // order as well as the selection.
        Assert.Equal(children, string.Join(",", answer.Select(child => child.Key)));
        // The children must come back whole: a query selects and orders them but may not trim or
        // alter their values.
        var stored = JsonNode.Parse(studio.Host.RealtimeDatabase.GetJson($"{record}/{node}"))!;
        foreach (var (key, value) in answer)
            Assert.True(JsonNode.DeepEquals(stored[key], value));
    }

    /// <summary>
    /// Rules these cases pin: a limit needs an orderBy, orderBy must be a quoted JSON string, a
    /// $key bound must be a string, a limit must be above zero, the two limits exclude each other,
    /// and so do equalTo and startAt. An object as a bound, shallow beside orderBy, $priority, a
    /// dot in the child's name and startAfter are refused too.
    /// </summary>
    [Theory]
    [InlineData("limitToFirst=2")]
    [InlineData("orderBy=height")]
    [InlineData("orderBy=\"$key\"&startAt=3")]
    [InlineData("orderBy=\"$key\"&limitToFirst=0")]
    [InlineData("orderBy=\"$key\"&limitToFirst=1&limitToLast=1")]
    [InlineData("orderBy=\"height\"&equalTo=1&startAt=0")]
    [InlineData("orderBy=\"height\"&startAt={}")]
    [InlineData("orderBy=\"height\"&shallow=true")]
    [InlineData("orderBy=\"$priority\"")]
    [InlineData("orderBy=\"a.b\"")]
    [InlineData("orderBy=\"$key\"&startAfter=\"a\"")]
    public async Task AMalformedQueryIsRefused(string query)
    {
        // Nothing has been written to the user's record, so the 400 has to come from the query
        // itself and not from the data.
        await using var studio = await StudioTestHost.Start();
        using var response = await studio.Client.GetAsync($"rtdb/users/{studio.User.UserId}.json?{Escaped(query)}");
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.False(string.IsNullOrEmpty(JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]!.GetValue<string>()));
    }

    [Fact]
    public async Task AQueryOfSomeoneElsesNodeIsRefusedLikeARead()
    {
        await using var studio = await StudioTestHost.Start();
        // The owner stores the scores first, so the stranger asks for data that exists, with a
        // query that would be valid for the owner.
        await Send(studio.Client, HttpMethod.Put, $"rtdb/users/{studio.User.UserId}/scores.json", kScores, HttpStatusCode.OK);
        var stranger = await studio.SignUp();
        using var client = studio.SignedIn(stranger);
        using var response = await client.GetAsync($"rtdb/users/{studio.User.UserId}/scores.json?{Escaped("orderBy=\"$value\"&limitToFirst=1")}");
        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
    }

    [Fact]
    public async Task AConditionalWriteWritesOnlyWhenTheETagMatchesAndOtherwiseAnswersTheCurrentValue()
    {
        await using var studio = await StudioTestHost.Start();
        var node = $"rtdb/users/{studio.User.UserId}/counter.json";
        await Send(studio.Client, HttpMethod.Put, node, "1", HttpStatusCode.OK);

        // The read asks for the ETag with the X-Firebase-ETag header; the conditional writes below
        // get theirs without asking.
        using var read = await Send(studio.Client, HttpMethod.Get, node, null, HttpStatusCode.OK, ("X-Firebase-ETag", "true"));
        // The typed ETag property is null when the value is not a well-formed quoted tag, so the
        // raw header text is the fallback. GetValues throws if the header is missing, which fails
        // the test.
        var etag = read.Headers.ETag?.Tag ?? string.Join("", read.Headers.GetValues("ETag"));
        Assert.Equal("1", await read.Content.ReadAsStringAsync());
        Assert.False(string.IsNullOrEmpty(etag));

        using var written = await Send(studio.Client, HttpMethod.Put, node, "2", HttpStatusCode.OK, ("if-match", etag));
        var next = string.Join("", written.Headers.GetValues("ETag"));
        Assert.NotEqual(etag, next);
        Assert.Equal("2", studio.Host.RealtimeDatabase.GetJson($"users/{studio.User.UserId}/counter"));

        // The counter is now 2, so the first ETag is stale. The 412 carries the current value and
        // its ETag, which lets a client retry without another read.
        using var stale = await Send(studio.Client, HttpMethod.Put, node, "3", HttpStatusCode.PreconditionFailed, ("if-match", etag));
        Assert.Equal("2", await stale.Content.ReadAsStringAsync());
        Assert.Equal(next, string.Join("", stale.Headers.GetValues("ETag")));
        using var staleDelete = await Send(studio.Client, HttpMethod.Delete, node, null, HttpStatusCode.PreconditionFailed, ("if-match", etag));
        Assert.Equal("2", studio.Host.RealtimeDatabase.GetJson($"users/{studio.User.UserId}/counter"));

        // Neither refused write changed the node, so the ETag from the write of 2 still matches
        // here.
        using var deleted = await Send(studio.Client, HttpMethod.Delete, node, null, HttpStatusCode.OK, ("if-match", next));
        Assert.Equal("null", studio.Host.RealtimeDatabase.GetJson($"users/{studio.User.UserId}/counter"));
        // A node that holds nothing has an ETag too, so a create-if-absent works.
        var absent = string.Join("", deleted.Headers.GetValues("ETag"));
        await Send(studio.Client, HttpMethod.Put, node, "4", HttpStatusCode.OK, ("if-match", absent));
        // The expected status is 400 and not 412: a PATCH with if-match is refused as a request,
        // before any question of whether the tag matches.
        await Send(studio.Client, HttpMethod.Patch, $"rtdb/users/{studio.User.UserId}.json", """{"a":1}""", HttpStatusCode.BadRequest, ("if-match", absent));
    }

    [Fact]
    public async Task ATimestampServerValueStoresTheServicesTimeWhereverItStands()
    {
        // The clock stands still until the test advances it, so the stored times can be compared
        // exactly.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = clock);
        var record = $"users/{studio.User.UserId}";
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();

        // The server value is replaced both inside an object and inside an array, and the answer
        // shows the resolved number just as the database stores it.
        using var put = await Send(studio.Client, HttpMethod.Put, $"rtdb/{record}/made.json", """{"at":{".sv":"timestamp"},"list":[{".sv":"timestamp"}]}""", HttpStatusCode.OK);
        Assert.Equal($$"""{"at":{{now}},"list":[{{now}}]}""", await put.Content.ReadAsStringAsync());
        Assert.Equal($$"""{"at":{{now}},"list":[{{now}}]}""", studio.Host.RealtimeDatabase.GetJson($"{record}/made"));
        clock.Advance(TimeSpan.FromSeconds(5));
        await Send(studio.Client, HttpMethod.Patch, $"rtdb/{record}.json", """{"seen":{".sv":"timestamp"}}""", HttpStatusCode.OK);
        // Five seconds on the clock are 5000 in the stored value, which counts milliseconds.
        Assert.Equal((now + 5000).ToString(System.Globalization.CultureInfo.InvariantCulture), studio.Host.RealtimeDatabase.GetJson($"{record}/seen"));

        // An unsupported server value and one with a sibling key are both refused, and the check
        // after them shows that neither left anything behind.
        await Send(studio.Client, HttpMethod.Put, $"rtdb/{record}/bad.json", """{".sv":"increment"}""", HttpStatusCode.BadRequest);
        await Send(studio.Client, HttpMethod.Put, $"rtdb/{record}/bad.json", """{".sv":"timestamp","x":1}""", HttpStatusCode.BadRequest);
        Assert.Equal("null", studio.Host.RealtimeDatabase.GetJson($"{record}/bad"));
    }

    /// <summary>
    /// Escapes the values and leaves the names and separators: orderBy="height" becomes
    /// orderBy=%22height%22. The split stops at the first equals sign, so later ones stay in the
    /// value, but an ampersand inside a value would cut it in two. A pair without an equals sign
    /// passes unchanged.
    /// </summary>
    private static string Escaped(string query) =>
        string.Join("&", query.Split('&').Select(pair => pair.Split('=', 2) is [var name, var value] ? $"{name}={Uri.EscapeDataString(value)}" : pair));

    /// <summary>
    /// Sends one request and asserts its status. The response goes back undisposed, since callers
    /// read its body and headers.
    /// </summary>
    private static async Task<HttpResponseMessage> Send(HttpClient client, HttpMethod method, string path, string? body, HttpStatusCode expected,
        params (string Name, string Value)[] headers)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = StudioTestHost.Json(body);
        // Added without validation, so that an ETag goes back exactly as it was received even if
        // it is not in the quoted form HttpClient expects.
        foreach (var (name, value) in headers)
            request.Headers.TryAddWithoutValidation(name, value);
        var response = await client.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        return response;
    }
}
