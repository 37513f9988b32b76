/*
 * Drives the JSON tree served under rtdb/ the way an app would, over HTTP, and checks both the
 * answers and what was stored. Each test starts a StudioTestHost of its own, so trees are not
 * shared and a test that writes nothing finds the root reading "null". Requests go mostly through
 * studio.Client; Get reads a node back over HTTP, while Stored asks the running host directly for
 * nodes a client may not read. Many results are compared as exact text, so they rest on children
 * coming back in ordinal name order and on compact JSON. Refusals are checked twice, once by
 * status code and once by showing that the stored tree did not change.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Glimra.Services.Tests;

public sealed class DatabaseTests
{
    /// <summary>
    /// A branch the signed-in test client may write. Top-level names outside the owner rules answer
    /// 403, so tests that need free-form children put them below this path.
    /// </summary>
    private const string kOwn = StudioTestHost.Record;

    [Fact]
    public async Task AnAbsentNodeReadsAsNull()
    {
        await using var studio = await StudioTestHost.Start();
        Assert.Equal("null", await Get(studio, "users/nobody"));
        // The empty path is the root. An empty tree renders as the text "null", which is the
        // baseline for the later checks that a refused write left nothing.
        Assert.Equal("null", Stored(studio, ""));
    }

    [Fact]
    public async Task PutWritesAndGetReadsBackValuesOfEveryKind()
    {
        await using var studio = await StudioTestHost.Start();
        // One value of each awkward kind: false (which must not be taken for absent), a fraction,
        // an integer too large for 32 bits, accents and escaped quotes, and objects three levels
        // deep.
        var value = """{"photosReady":false,"fcmToken":"tok-1","score":12.5,"big":12345678901234,"name":"Zoë \"quoted\"","nested":{"deep":{"x":1}}}""";
        var put = await studio.Client.PutAsync("rtdb/users/abc.json", StudioTestHost.Json(value));
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        // DeepEquals compares parsed trees, so property order and the way Zoë is escaped in the
        // answer do not matter here.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(value), JsonNode.Parse(await put.Content.ReadAsStringAsync())));

        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(value), JsonNode.Parse(await Get(studio, "users/abc"))));
        Assert.Equal("false", await Get(studio, "users/abc/photosReady"));
        Assert.Equal("\"tok-1\"", await Get(studio, "users/abc/fcmToken"));
        Assert.Equal("12345678901234", await Get(studio, "users/abc/big"));
        Assert.Equal("""{"x":1}""", await Get(studio, "users/abc/nested/deep"));
        // The expected text is built from the HTTP answer, so this holds only if the endpoint and
        // the in-process read render the node identically.
        Assert.Equal("""{"abc":""" + await Get(studio, "users/abc") + "}", Stored(studio, "users"));
    }

    [Fact]
    public async Task PutReplacesAndPatchMergesChildren()
    {
        await using var studio = await StudioTestHost.Start();
        await studio.Client.PutAsync("rtdb/users/abc.json", StudioTestHost.Json("""{"a":1,"b":{"c":2,"d":3}}"""));
        // A PUT replaces only the node it names: c and d below b disappear, while the sibling a
        // stays.
        await studio.Client.PutAsync("rtdb/users/abc/b.json", StudioTestHost.Json("""{"e":4}"""));
        Assert.Equal("""{"a":1,"b":{"e":4}}""", await Get(studio, "users/abc"));

        // Three rules in one PATCH: a null child is deleted, a new child is added, and a key with
        // a slash is a path, so "b/g" adds g beside e instead of replacing b.
        var patch = await studio.Client.PatchAsync("rtdb/users/abc.json", StudioTestHost.Json("""{"a":null,"f":"new","b/g":5}"""));
        Assert.Equal(HttpStatusCode.OK, patch.StatusCode);
        Assert.Equal("""{"b":{"e":4,"g":5},"f":"new"}""", await Get(studio, "users/abc"));
    }

    [Fact]
    public async Task WritingBelowAValueReplacesTheValueAndNullDeletes()
    {
        await using var studio = await StudioTestHost.Start();
        await studio.Client.PutAsync($"rtdb/{kOwn}/a.json", StudioTestHost.Json("7"));
        // A node holds either a value or children. Writing at a/b/c therefore drops the 7 stored
        // at a and creates b on the way.
        await studio.Client.PutAsync($"rtdb/{kOwn}/a/b/c.json", StudioTestHost.Json("true"));
        Assert.Equal("""{"b":{"c":true}}""", await Get(studio, $"{kOwn}/a"));

        // Deleting the last leaf also removes its emptied parents: once c is gone b has no
        // children, then a has none, so a reads as null.
        await studio.Client.PutAsync($"rtdb/{kOwn}/a/b/c.json", StudioTestHost.Json("null"));
        Assert.Equal("null", await Get(studio, $"{kOwn}/a"));
        // An object without children stores nothing, so this PUT has the same effect as writing
        // null.
        await studio.Client.PutAsync($"rtdb/{kOwn}/e.json", StudioTestHost.Json("{}"));
        Assert.Equal("null", await Get(studio, $"{kOwn}/e"));
    }

    [Fact]
    public async Task DeleteRemovesANodeWithEverythingBelowItAndNothingBesideIt()
    {
        await using var studio = await StudioTestHost.Start();
        // The siblings are picked to catch a delete that matches by text: "ab" starts with "a",
        // and the space and the hyphen sort before "/", so "a b" and "a-c" lie between "a" and
        // "a/x" in ordinal order.
        studio.Host.RealtimeDatabase.Set("", JsonNode.Parse("""{"users":{"a":{"x":1},"ab":{"x":2},"a b":{"x":3},"a-c":4}}"""));
        var delete = await studio.Client.DeleteAsync("rtdb/users/a.json");
        Assert.Equal(HttpStatusCode.OK, delete.StatusCode);
        Assert.Equal("null", await delete.Content.ReadAsStringAsync());
        // Ordinal name order puts the space first, then the hyphen, then the letter b.
        Assert.Equal("""{"a b":{"x":3},"a-c":4,"ab":{"x":2}}""", Stored(studio, "users"));
    }

    [Fact]
    public async Task ListsComeBackAsArraysLikeFirebaseRendersThem()
    {
        await using var studio = await StudioTestHost.Start();
        await studio.Client.PutAsync("rtdb/users/abc/inputImages.json", StudioTestHost.Json("""{"objects":["u1","u2","u3"]}"""));
        Assert.Equal("""{"objects":["u1","u2","u3"]}""", await Get(studio, "users/abc/inputImages"));
        // List elements are stored as children named 0, 1, 2, so an index works as a path segment
        // and 1 is the second element.
        Assert.Equal("\"u2\"", await Get(studio, "users/abc/inputImages/objects/1"));

        // A list with a hole keeps its places; a sparse one becomes an object.
        await studio.Client.PutAsync("rtdb/users/abc/holes.json", StudioTestHost.Json("""[1,null,3]"""));
        // Places 0 and 2 are filled, two of three, which is enough to render a list with null in
        // the gap.
        Assert.Equal("[1,null,3]", await Get(studio, "users/abc/holes"));
        await studio.Client.PutAsync("rtdb/users/abc/sparse.json", StudioTestHost.Json("""{"0":"a","10":"b"}"""));
        // Only two of eleven places (0 to 10) are filled, so the node keeps its keys and reads as
        // an object.
        Assert.Equal("""{"0":"a","10":"b"}""", await Get(studio, "users/abc/sparse"));
        // An empty list stores nothing.
        await studio.Client.PutAsync("rtdb/users/abc/inputImages.json", StudioTestHost.Json("""{"objects":[]}"""));
        // The PUT replaced the three earlier images with an empty list, so objects vanishes and
        // inputImages, left without children, vanishes with it.
        Assert.Equal("null", await Get(studio, "users/abc/inputImages"));
    }

    [Fact]
    public async Task PostAddsChildrenUnderTimeOrderedKeys()
    {
        await using var studio = await StudioTestHost.Start();
        var keys = new List<string>();
        // Each POST is awaited before the next, so the order of arrival is known and can be
        // compared with the order of the keys.
        for (var i = 0; i < 5; i++)
        {
            var response = await studio.Client.PostAsync($"rtdb/{kOwn}/messages.json", StudioTestHost.Json($"{{\"n\":{i}}}"));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            keys.Add(JsonNode.Parse(await response.Content.ReadAsStringAsync())!["name"]!.GetValue<string>());
        }
        // Sorting the keys ordinally must change nothing, so each later key has to sort after the
        // earlier ones even when posts follow each other quickly.
        Assert.Equal(keys.Order(StringComparer.Ordinal), keys);
        Assert.All(keys, key => Assert.Equal(20, key.Length));
        var stored = JsonNode.Parse(await Get(studio, $"{kOwn}/messages"))!.AsObject();
        // Parsing keeps the document's property order, so this also checks that a read lists the
        // messages in the order they were posted.
        Assert.Equal(keys, stored.Select(p => p.Key));
    }

    [Fact]
    public async Task ShallowReadsAndSilentWrites()
    {
        await using var studio = await StudioTestHost.Start();
        var silent = await studio.Client.PutAsync("rtdb/users/abc.json?print=silent", StudioTestHost.Json("""{"a":{"b":1},"c":"x"}"""));
        Assert.Equal(HttpStatusCode.NoContent, silent.StatusCode);
        // A shallow read replaces a child that has children by true but keeps a plain value, so a
        // becomes true while c still shows "x".
        Assert.Equal("""{"a":true,"c":"x"}""", await studio.Client.GetStringAsync("rtdb/users/abc.json?shallow=true"));
        var pretty = await studio.Client.GetStringAsync("rtdb/users/abc.json?print=pretty");
        Assert.Contains("\n", pretty, StringComparison.Ordinal);
    }

    /// <summary>
    /// Paths that must answer 400 for reading and writing alike. Percent escapes are judged after
    /// decoding: %23 is "#", which unescaped would start a fragment and not be sent, %2F is a slash
    /// inside one name, %2E a dot, %0A a newline and %7F the delete character. The last two cases
    /// lack the .json ending.
    /// </summary>
    [Theory]
    [InlineData("rtdb/users/a.b.json")]
    [InlineData("rtdb/users/a$b.json")]
    [InlineData("rtdb/users/a%23b.json")]
    [InlineData("rtdb/users/a[b.json")]
    [InlineData("rtdb/users/a]b.json")]
    [InlineData("rtdb/users/a%2Fb.json")]
    [InlineData("rtdb/users/a%2Eb.json")]
    [InlineData("rtdb/users/a%0Ab.json")]
    [InlineData("rtdb/users/a%7Fb.json")]
    [InlineData("rtdb/users/abc")]
    [InlineData("rtdb/users/abc.xml")]
    public async Task InvalidPathsAreRefused(string path)
    {
        await using var studio = await StudioTestHost.Start();
        var get = await studio.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.BadRequest, get.StatusCode);
        Assert.NotNull(JsonNode.Parse(await get.Content.ReadAsStringAsync())!["error"]);
        // The same path is tried with a body that is valid JSON, so only the path can be the
        // reason for the refusal.
        var put = await studio.Client.PutAsync(path, StudioTestHost.Json("1"));
        Assert.Equal(HttpStatusCode.BadRequest, put.StatusCode);
        Assert.Equal("null", Stored(studio, ""));
    }

    [Fact]
    public async Task ANulInThePathIsRefusedByTheServerItself()
    {
        // Kestrel refuses a NUL in the request target before any endpoint runs (so without a JSON body).
        await using var studio = await StudioTestHost.Start();
        Assert.Equal(HttpStatusCode.BadRequest, (await studio.Client.GetAsync("rtdb/users/a%00b.json")).StatusCode);
        // An ordinary request afterwards shows that the server goes on answering.
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.GetAsync("status")).StatusCode);
    }

    [Theory]
    [InlineData("/rtdb/users/../secrets.json")]
    [InlineData("/rtdb/users/./secrets.json")]
    [InlineData("/rtdb/users/%2E%2E/secrets.json")]
    public async Task DotSegmentsSentAsTheyAreAreRefused(string target)
    {
        await using var studio = await StudioTestHost.Start();
        // HttpClient would resolve dot segments before sending, turning
        // /rtdb/users/../secrets.json into /rtdb/secrets.json, so the request is sent raw. The ID
        // token travels in the auth query parameter because the signed-in client is not involved.
        var (status, body) = await RawHttp.Send(studio.Host.BaseAddress, "PUT", $"{target}?auth={studio.User.IdToken}", "1");
        Assert.Equal(400, status);
        Assert.Contains("error", body, StringComparison.Ordinal);
        Assert.Equal("null", Stored(studio, ""));
    }

    /// <summary>
    /// Names refused inside a body: a dot, a "$" one level down, an empty name, a slash and a
    /// control character, since the JSON parser turns \t into a real tab. A slash is allowed in the
    /// top-level keys of a PATCH but not in a PUT.
    /// </summary>
    [Theory]
    [InlineData("""{"a.b":1}""")]
    [InlineData("""{"ok":{"bad$key":1}}""")]
    [InlineData("""{"":1}""")]
    [InlineData("""{"a/b":1}""")]
    [InlineData("""{"tab\tkey":1}""")]
    public async Task InvalidKeysInTheDataAreRefusedAndNothingIsWritten(string body)
    {
        await using var studio = await StudioTestHost.Start();
        // This child is the witness. The next PUT targets its parent and would replace it, so its
        // survival shows that the body is checked before the old content is removed.
        await studio.Client.PutAsync($"rtdb/{kOwn}/keep.json", StudioTestHost.Json("\"me\""));
        var response = await studio.Client.PutAsync($"rtdb/{kOwn}.json", StudioTestHost.Json(body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("""{"keep":"me"}""", Stored(studio, kOwn));
    }

    /// <summary>
    /// Two bodies are broken or empty, two are valid JSON but not the object a PATCH needs, one is
    /// not JSON at all. In the fifth case "a" and "a/b" overlap: a cannot be 1 and also have a
    /// child.
    /// </summary>
    [Theory]
    [InlineData("PUT", "{\"a\":")]
    [InlineData("PUT", "")]
    [InlineData("PATCH", "[1,2]")]
    [InlineData("PATCH", "5")]
    [InlineData("PATCH", """{"a":1,"a/b":2}""")]
    [InlineData("POST", "nonsense")]
    public async Task MalformedBodiesAreRefused(string method, string body)
    {
        await using var studio = await StudioTestHost.Start();
        using var request = new HttpRequestMessage(new HttpMethod(method), $"rtdb/{kOwn}/x.json") { Content = StudioTestHost.Json(body) };
        var response = await studio.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.NotNull(JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]);
        // In the overlap case this also shows that "a" was not written before "a/b" was found to
        // clash with it.
        Assert.Equal("null", Stored(studio, ""));
    }

    [Fact]
    public async Task DepthSizeTypeAndQueryLimitsAnswerWithErrors()
    {
        await using var studio = await StudioTestHost.Start();
        // Forty objects nested in one another with 1 at the centre: well-formed JSON, refused for
        // its depth alone.
        var deep = string.Concat(Enumerable.Repeat("{\"k\":", 40)) + "1" + new string('}', 40);
        Assert.Equal(HttpStatusCode.BadRequest, (await studio.Client.PutAsync($"rtdb/{kOwn}/deep.json", StudioTestHost.Json(deep))).StatusCode);

        // The two quotes come on top of DatabaseBodyBytes characters, so the body is two bytes
        // over the limit and gets 413, where bad content gets 400.
        var huge = "\"" + new string('x', StudioLimits.DatabaseBodyBytes) + "\"";
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await studio.Client.PutAsync($"rtdb/{kOwn}/huge.json", StudioTestHost.Json(huge))).StatusCode);

        var picture = new ByteArrayContent([0x89, 0x50, 0x4E, 0x47]);
        picture.Headers.ContentType = new("image/png");
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await studio.Client.PutAsync($"rtdb/{kOwn}/pic.json", picture)).StatusCode);

        // Decoded, the query is orderBy="$key" and startAfter="a". It is answered with an error
        // instead of a result that ignores the filter.
        Assert.Equal(HttpStatusCode.BadRequest, (await studio.Client.GetAsync("rtdb/users.json?orderBy=%22%24key%22&startAfter=%22a%22")).StatusCode);
        Assert.Equal("null", Stored(studio, ""));
    }

    [Fact]
    public async Task JsonSentWithCurlsFormTypeOrNoTypeIsAcceptedLikeFirebaseDoes()
    {
        await using var studio = await StudioTestHost.Start();
        // The body is the bare JSON value 1, not form fields, so the declared form type must not
        // change how it is read.
        var form = await studio.Client.PutAsync($"rtdb/{kOwn}/a.json", new StringContent("1", Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.OK, form.StatusCode);
        // ByteArrayContent sets no Content-Type header of its own, which makes this the case
        // without a type.
        var bare = await studio.Client.PutAsync($"rtdb/{kOwn}/b.json", new ByteArrayContent("2"u8.ToArray()));
        Assert.Equal(HttpStatusCode.OK, bare.StatusCode);
        Assert.Equal("""{"a":1,"b":2}""", Stored(studio, kOwn));
    }

    [Fact]
    public async Task TheDatabasePrefixShadowsNoOtherRoute()
    {
        await using var studio = await StudioTestHost.Start();
        // These names are also the first segments of other routes. Below rtdb/ they must be plain
        // node names, and outside it the routes must still answer.
        foreach (var name in new[] { "status", "json", "api", "collector", "pictures", "v0" })
        {
            // A database path whatever its name: held to the owner rules, so nobody claims it.
            var put = await studio.Client.PutAsync($"rtdb/{name}.json", StudioTestHost.Json($"\"{name} node\""));
            Assert.Equal(HttpStatusCode.Forbidden, put.StatusCode);
            Assert.Equal("""{"error":"Permission denied"}""", await put.Content.ReadAsStringAsync());
            await studio.Client.PutAsync($"rtdb/{kOwn}/{name}.json", StudioTestHost.Json($"\"{name} node\""));
        }
        // rtdb/…/status.json gives the stored node, while the plain status address in the next
        // request still reaches its own endpoint.
        Assert.Equal("\"status node\"", await Get(studio, $"{kOwn}/status"));
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.GetAsync("status")).StatusCode);
        Assert.Contains("countryCode", await studio.Client.GetStringAsync("json"), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.GetAsync("pictures/1.png")).StatusCode);
        // This route is called through studio.Authorized, unlike the ones above it, which answer
        // studio.Client.
        Assert.Equal(HttpStatusCode.OK, (await studio.Authorized.GetAsync("api/v1.0/config")).StatusCode);
        // Paths that look like database paths outside the prefix are not database paths.
        Assert.Equal(HttpStatusCode.NotFound, (await studio.Client.GetAsync("users/abc.json")).StatusCode);
    }

    [Fact]
    public async Task TheCsharpSideSeesTheSameTreeAndWritesSurviveARestart()
    {
        await using var studio = await StudioTestHost.Start();
        studio.Host.RealtimeDatabase.Set("users/abc", JsonNode.Parse("""{"photosReady":false}"""));
        // Update merges like PATCH, so photosReady stays. The new fcmToken comes first when read
        // because children are sorted by name, not by time of writing.
        studio.Host.RealtimeDatabase.Update("users/abc", new JsonObject { ["fcmToken"] = "t" });
        Assert.Equal("""{"fcmToken":"t","photosReady":false}""", await Get(studio, "users/abc"));
        // The same text after a restart shows that the tree is read back from storage and not only
        // held in memory.
        await studio.Restart();
        Assert.Equal("""{"fcmToken":"t","photosReady":false}""", studio.Host.RealtimeDatabase.GetJson("users/abc"));
        studio.Host.RealtimeDatabase.Delete("users");
        // Deleting users takes the nodes below it too. Get gives a C# null for an absent node,
        // where GetJson gives the text "null".
        Assert.Null(studio.Host.RealtimeDatabase.Get("users/abc"));
    }

    [Fact]
    public async Task ConcurrentWritersEachLandWhole()
    {
        await using var studio = await StudioTestHost.Start();
        // Select is lazy: the requests start when Task.WhenAll enumerates it, all forty without
        // waiting for one another. Enumerating writes a second time would send them again.
        var writes = Enumerable.Range(0, 40).Select(i =>
            studio.Client.PutAsync($"rtdb/{kOwn}/u{i}.json", StudioTestHost.Json($$"""{"photosReady":false,"fcmToken":"t{{i}}","n":{{i}}}""")));
        Assert.All(await Task.WhenAll(writes), response => Assert.Equal(HttpStatusCode.OK, response.StatusCode));
        var users = JsonNode.Parse(Stored(studio, kOwn))!.AsObject();
        // Each writer has its own child, so a count below forty would mean that one write
        // overwrote or lost another.
        Assert.Equal(40, users.Count);
        for (var i = 0; i < 40; i++)
            Assert.Equal($"t{i}", users[$"u{i}"]!["fcmToken"]!.GetValue<string>());
    }

    /// <summary>
    /// A node is a list when twice the number of filled places exceeds the highest index plus one.
    /// Keys 0 and 2 give 4 &gt; 3, a list; keys 0 and 3 give 4 &gt; 4, an object; key 1 alone gives
    /// 2 &gt; 2, an object. The key 2147483647 is the largest 32-bit integer, so adding one to it
    /// must not overflow; 2147483648 no longer fits, and -1 is no index.
    /// </summary>
    [Theory]
    [InlineData("""{"2147483647":1}""", """{"2147483647":1}""")]
    [InlineData("""{"0":"a","2147483647":"b"}""", """{"0":"a","2147483647":"b"}""")]
    [InlineData("""{"2147483648":1}""", """{"2147483648":1}""")]
    [InlineData("""{"-1":1,"0":2}""", """{"-1":1,"0":2}""")]
    [InlineData("""{"0":1,"2":3}""", "[1,null,3]")]
    [InlineData("""{"1":1,"2":2}""", "[null,1,2]")]
    [InlineData("""{"0":1,"3":4}""", """{"0":1,"3":4}""")]
    [InlineData("""{"1":1}""", """{"1":1}""")]
    public async Task ANodeReadsAsAListOnlyWhenMoreThanHalfOfItsPlacesAreFilled(string written, string read)
    {
        await using var studio = await StudioTestHost.Start();
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PutAsync($"rtdb/{kOwn}/x.json", StudioTestHost.Json(written))).StatusCode);

        Assert.Equal(read, await Get(studio, $"{kOwn}/x"));
        Assert.Equal($$"""{"x":{{read}}}""", Stored(studio, kOwn));
        // The largest index must not make the service fill in billions of places, so a further
        // request checks that it still answers.
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.GetAsync("status")).StatusCode);
    }

    [Fact]
    public async Task AnUpdateOfManyChildrenIsCheckedForOverlapsInOnePass()
    {
        await using var studio = await StudioTestHost.Start();
        // One child below the limit, which keeps the second PATCH within what a single write may
        // change.
        const int count = StudioLimits.DatabaseWriteLocations - 1;
        var children = string.Join(",", Enumerable.Range(0, count).Select(i => $"\"k{i}\":{{\"v\":{i}}}"));

        // k5 appears as a whole child and again through "k5/v/w", so the result would depend on
        // which was applied first. The refusal has to name both full paths, found among tens of
        // thousands of keys.
        var overlapping = await studio.Client.PatchAsync($"rtdb/{kOwn}/big.json", StudioTestHost.Json("{" + children + ",\"k5/v/w\":true}"));
        Assert.Equal(HttpStatusCode.BadRequest, overlapping.StatusCode);
        Assert.Contains($"/{kOwn}/big/k5 and /{kOwn}/big/k5/v/w overlap", await overlapping.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The other children were sound, yet none of them may have been stored.
        Assert.Equal("null", await Get(studio, $"{kOwn}/big"));

        var accepted = await studio.Client.PatchAsync($"rtdb/{kOwn}/big.json?print=silent", StudioTestHost.Json("{" + children + "}"));
        Assert.Equal(HttpStatusCode.NoContent, accepted.StatusCode);
        // A shallow read is enough to count the children and leaves out their contents.
        Assert.Equal(count, JsonNode.Parse(await studio.Client.GetStringAsync($"rtdb/{kOwn}/big.json?shallow=true"))!.AsObject().Count);
        Assert.Equal($"{{\"v\":{count - 1}}}", await Get(studio, $"{kOwn}/big/k{count - 1}"));
    }

    /// <summary>
    /// Three ways past the limits. The PUT holds one value too many. The second body has one entry
    /// over the location limit, and its nulls count although they only delete; its expected 50001
    /// is written out, so it must change with DatabaseWriteLocations. The third has just 2000
    /// entries, but each path has 26 segments (d{i} and 25 times x), and 2000 × 26 = 52000.
    /// </summary>
    public static TheoryData<string, string, string> TooMuchForOneWrite => new()
    {
        // method, body, what the refusal says
        { "PUT", "[" + string.Join(",", Enumerable.Repeat("1", StudioLimits.DatabaseWriteValues + 1)) + "]", $"at most {StudioLimits.DatabaseWriteValues} values" },
        { "PATCH", "{" + string.Join(",", Enumerable.Range(0, StudioLimits.DatabaseWriteLocations + 1).Select(i => $"\"n{i}\":null")) + "}", "names 50001" },
        { "PATCH", "{" + string.Join(",", Enumerable.Range(0, 2000).Select(i => $"\"d{i}/" + string.Join("/", Enumerable.Repeat("x", 25)) + "\":1")) + "}", "names 52000" },
    };

    [Theory]
    [MemberData(nameof(TooMuchForOneWrite))]
    public async Task AWriteBeyondWhatOneWriteMayChangeIsRefusedWhole(string method, string body, string reason)
    {
        await using var studio = await StudioTestHost.Start();
        // Any part of a refused write would show here: the PUT would replace n0, and the first
        // PATCH case sets n0 to null.
        await studio.Client.PutAsync($"rtdb/{kOwn}/list/n0.json", StudioTestHost.Json("true"));

        var refused = await studio.Client.SendAsync(new HttpRequestMessage(new HttpMethod(method), $"rtdb/{kOwn}/list.json") { Content = StudioTestHost.Json(body) });
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Contains(reason, await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal("""{"list":{"n0":true}}""", Stored(studio, kOwn));
    }

    /// <summary>
    /// Returns the raw JSON text, so an absent node is the string "null". GetStringAsync throws on
    /// an error status, which means each use also asserts that the read was allowed. The path is
    /// inserted unescaped.
    /// </summary>
    private static Task<string> Get(StudioTestHost studio, string path) => studio.Client.GetStringAsync($"rtdb/{path}.json");

    /// <summary>What the database holds, read with the services' own rights (no client may read the root or "users").</summary>
    private static string Stored(StudioTestHost studio, string path) => studio.Host.RealtimeDatabase.GetJson(path);
}
