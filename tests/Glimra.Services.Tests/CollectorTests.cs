/*
 * Exercises the collector end to end: each test starts its own host, posts JSON bodies to
 * collector/event or collector/user-property, and checks the result through the host's Collector
 * object or the HTTP read routes. The two constant bodies serve as the well-formed input, and
 * small changes to them give the variants. Refusals are checked twice, by status code and by a row
 * count of zero, so a body that is refused but partly stored would fail. Paging, size limits,
 * authorization and a restart are covered as well.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Glimra.Services.Tests;

public sealed class CollectorTests
{
    /// <summary>
    /// The first event carries one parameter of each scalar kind and a null; the second has no
    /// parameters, so both forms of event_params pass through the same body.
    /// </summary>
    private const string kEvents = """
        {"platform":"android","idfa":"","idfv":"device-1","idfm":"install-1","appsflyer_uid":"","app_version":"1.4.0","os_version":"13",
         "events":[
           {"event_name":"main_generate","event_params":{"prompt":"a fox","session_number":3,"ratio":0.5,"first":true,"none":null},"event_time_ms":1766000000000},
           {"event_name":"rate_us_shown","event_params":null,"event_time_ms":1766000000001}
         ]}
        """;

    /// <summary>
    /// Four properties, one of them null. The null still makes a row, which is why the counts below
    /// expect 4 and not 3.
    /// </summary>
    private const string kUserProperties = """
        {"platform":"android","idfa":null,"idfv":"device-1","idfm":"install-1","appsflyer_uid":"",
         "user_properties":{"__last_session__":1766000000000,"cohort_date":"2026-12-23","__app_version__":"1.4.0","__geo_city__":null}}
        """;

    [Fact]
    public async Task EventsInTheWireFormatAreStoredAndAnsweredWithAnEmptyBody()
    {
        await using var studio = await StudioTestHost.Start();
        var response = await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(kEvents));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("", await response.Content.ReadAsStringAsync());

        var events = studio.Host.Collector.GetEvents();
        Assert.Equal(2, events.Count);
        Assert.Equal("main_generate", events[0].Name);
        Assert.Equal(1766000000000, events[0].EventTimeMs);
        // Parameters are kept as JSON text, so they are parsed again here; an event_params of null
        // is stored as a C# null instead of the text "null".
        var parameters = JsonNode.Parse(events[0].ParamsJson!)!;
        Assert.Equal("a fox", parameters["prompt"]!.GetValue<string>());
        Assert.Equal(3, parameters["session_number"]!.GetValue<int>());
        Assert.Null(events[1].ParamsJson);
        Assert.Equal("android", events[0].Device.Platform);
        Assert.Equal("install-1", events[0].Device.Idfm);
        Assert.Equal("1.4.0", events[0].Device.AppVersion);
        Assert.Equal("13", events[0].Device.OsVersion);
        Assert.Equal(1, studio.Host.Collector.CountEvents("rate_us_shown"));
    }

    [Fact]
    public async Task AnExactResendOfAStoredBodyIsAnsweredAsTheFirstAndStoredNoSecondTime()
    {
        await using var studio = await StudioTestHost.Start();
        // One added space changes the bytes but not the meaning of the JSON.
        var changed = kEvents.Replace("\"events\":[", "\"events\": [", StringComparison.Ordinal);

        // The first body adds two events, its resend none and the changed one two more, which
        // makes the 4 counted below.
        foreach (var body in new[] { kEvents, kEvents, changed })
        {
            var response = await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(body));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("", await response.Content.ReadAsStringAsync());
        }
        var properties = await studio.Authorized.PostAsync("collector/user-property", StudioTestHost.Json(kUserProperties));
        var resent = await studio.Authorized.PostAsync("collector/user-property", StudioTestHost.Json(kUserProperties));

        // The changed body is another body, though it carries the same events: only a byte-for-byte resend is known.
        Assert.Equal(4, studio.Host.Collector.CountEvents());
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (properties.StatusCode, resent.StatusCode));
        // Four rows after two identical posts: the resend is answered with OK but adds nothing.
        Assert.Equal(4, studio.Host.Collector.CountUserProperties());
    }

    [Fact]
    public async Task UserPropertiesAreStoredOneRowPerName()
    {
        await using var studio = await StudioTestHost.Start();
        var response = await studio.Authorized.PostAsync("collector/user-property", StudioTestHost.Json(kUserProperties));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("", await response.Content.ReadAsStringAsync());

        Assert.Equal(4, studio.Host.Collector.CountUserProperties());
        var session = Assert.Single(studio.Host.Collector.GetUserProperties("__last_session__"));
        // ValueJson holds the value as JSON text, so a number has no quotes and a null reads as
        // the four letters null, unlike the ParamsJson of an event without parameters.
        Assert.Equal("1766000000000", session.ValueJson);
        Assert.Equal("null", Assert.Single(studio.Host.Collector.GetUserProperties("__geo_city__")).ValueJson);
        Assert.Null(session.Device.Idfa);
        Assert.Equal("device-1", session.Device.Idfv);
    }

    [Fact]
    public async Task TheReadSideCountsAndListsWhatArrived()
    {
        await using var studio = await StudioTestHost.Start();
        await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(kEvents));
        // Another body with the same events: a byte-for-byte resend would be stored only once.
        await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(kEvents.Replace("\"events\":[", "\"events\": [", StringComparison.Ordinal)));
        await studio.Authorized.PostAsync("collector/user-property", StudioTestHost.Json(kUserProperties));

        // Reading is guarded like writing: the same route answers Authorized on the next line.
        Assert.Equal(HttpStatusCode.Unauthorized, (await studio.Client.GetAsync("collector/events")).StatusCode);
        var all = JsonNode.Parse(await studio.Authorized.GetStringAsync("collector/events"))!;
        Assert.Equal(4, all["count"]!.GetValue<int>());
        var named = JsonNode.Parse(await studio.Authorized.GetStringAsync("collector/events?name=main_generate&limit=1"))!;
        // The count covers the rows that match the name, one from each body, while limit shortens
        // only the list. A client can therefore see that there is more than it was given.
        Assert.Equal(2, named["count"]!.GetValue<int>());
        var item = Assert.Single(named["events"]!.AsArray())!;
        Assert.Equal("a fox", item["event_params"]!["prompt"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.BadRequest, (await studio.Authorized.GetAsync("collector/events?limit=-1")).StatusCode);

        var properties = JsonNode.Parse(await studio.Authorized.GetStringAsync("collector/user-properties?name=cohort_date"))!;
        // The value comes back as a JSON string and not as quoted JSON text inside a string, or
        // GetValue would return it with its quotes.
        Assert.Equal("2026-12-23", Assert.Single(properties["user_properties"]!.AsArray())!["value"]!.GetValue<string>());
    }

    /// <summary>
    /// Both read routes follow the same paging rules, so one test body runs for each with its own
    /// array and name field.
    /// </summary>
    [Theory]
    [InlineData("collector/events", "events", "event_name")]
    [InlineData("collector/user-properties", "user_properties", "name")]
    public async Task EveryStoredRowCanBeReadPageByPagePastTheNewestThousand(string route, string array, string nameField)
    {
        await using var studio = await StudioTestHost.Start();
        // At 1,000 rows a page this takes pages of 1,000, 1,000 and 500, then an empty one that
        // ends the loop.
        const int count = 2_500;
        var events = string.Join(",", Enumerable.Range(0, count).Select(i => $$"""{"event_name":"e{{i}}","event_params":null,"event_time_ms":{{i}}}"""));
        var properties = string.Join(",", Enumerable.Range(0, count).Select(i => $"\"p{i}\":{i}"));
        await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json($$"""{"events":[{{events}}]}"""));
        await studio.Authorized.PostAsync("collector/user-property", StudioTestHost.Json("{\"user_properties\":{" + properties + "}}"));

        var names = new List<string>();
        // Starting after 0 must include the first row, so sequence numbers have to begin above
        // zero.
        long after = 0;
        while (true)
        {
            var page = JsonNode.Parse(await studio.Authorized.GetStringAsync($"{route}?after={after}&limit=1000"))![array]!.AsArray();
            if (page.Count == 0)
                break;
            names.AddRange(page.Select(item => item![nameField]!.GetValue<string>()));
            // The last item's seq becomes the next starting point, and the row with that seq is
            // not returned again. This works only while a page is sorted by rising seq; in falling
            // order the loop would read rows twice or miss some.
            after = page[^1]!["seq"]!.GetValue<long>();
        }

        Assert.Equal(count, names.Count);
        // The right total could still hide one row read twice and another skipped; distinct names
        // rule that out.
        Assert.Equal(names.Distinct().Count(), names.Count);
        // The first name shows that paging starts at the oldest row and not at the newest.
        Assert.Equal(nameField == "name" ? "p0" : "e0", names[0]);
        Assert.Equal(HttpStatusCode.BadRequest, (await studio.Authorized.GetAsync($"{route}?after=-1")).StatusCode);
    }

    [Fact]
    public async Task TheCollectorNeedsTheBearerToken()
    {
        await using var studio = await StudioTestHost.Start();
        Assert.Equal(HttpStatusCode.Unauthorized, (await studio.Client.PostAsync("collector/event", StudioTestHost.Json(kEvents))).StatusCode);
        using var wrong = new HttpRequestMessage(HttpMethod.Post, "collector/user-property") { Content = StudioTestHost.Json(kUserProperties) };
        // A header that is present but uses another scheme must be refused like a missing one. It
        // is added without validation so that it goes out exactly as written.
        wrong.Headers.TryAddWithoutValidation("Authorization", "Basic c3R1ZGlvOmRldg==");
        Assert.Equal(HttpStatusCode.Unauthorized, (await studio.Client.SendAsync(wrong)).StatusCode);
        // Looks past the status codes: a refused request must leave no row behind in either table.
        Assert.Equal(0, studio.Host.Collector.CountEvents());
        Assert.Equal(0, studio.Host.Collector.CountUserProperties());
    }

    /// <summary>
    /// The cases go from text that does not parse, through a wrong root or a missing or mistyped
    /// events array, to single fields of the wrong type. In the last one a good event comes before
    /// a bad one, so storing events while still checking the body would leave one row and fail the
    /// count.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[]")]
    [InlineData("""{"platform":"android"}""")]
    [InlineData("""{"events":{}}""")]
    [InlineData("""{"events":[1]}""")]
    [InlineData("""{"events":[{"event_params":null,"event_time_ms":1}]}""")]
    [InlineData("""{"events":[{"event_name":"","event_params":null,"event_time_ms":1}]}""")]
    [InlineData("""{"events":[{"event_name":"a","event_params":[],"event_time_ms":1}]}""")]
    [InlineData("""{"events":[{"event_name":"a","event_params":null,"event_time_ms":"1"}]}""")]
    [InlineData("""{"events":[{"event_name":"a","event_params":null,"event_time_ms":1.5}]}""")]
    [InlineData("""{"platform":7,"events":[]}""")]
    [InlineData("""{"events":[{"event_name":"good","event_params":null,"event_time_ms":1},{"event_name":"bad","event_params":null}]}""")]
    public async Task EventsOfAnotherShapeAreRefusedWhole(string body)
    {
        await using var studio = await StudioTestHost.Start();
        var response = await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // A refusal carries a JSON object with a readable error, in contrast to the empty body of
        // a success.
        Assert.False(string.IsNullOrWhiteSpace(JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]!.GetValue<string>()));
        Assert.Equal(0, studio.Host.Collector.CountEvents());
    }

    /// <summary>
    /// user_properties has to be present and an object; an array or a string will not do. The last
    /// case gives it as an object and puts the wrong type in a device field instead.
    /// </summary>
    [Theory]
    [InlineData("""{"platform":"android"}""")]
    [InlineData("""{"user_properties":[]}""")]
    [InlineData("""{"user_properties":"x"}""")]
    [InlineData("""{"idfm":{},"user_properties":{}}""")]
    public async Task UserPropertiesOfAnotherShapeAreRefused(string body)
    {
        await using var studio = await StudioTestHost.Start();
        var response = await studio.Authorized.PostAsync("collector/user-property", StudioTestHost.Json(body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(0, studio.Host.Collector.CountUserProperties());
    }

    [Fact]
    public async Task ABodyThatIsNotJsonByTypeIsRefused()
    {
        await using var studio = await StudioTestHost.Start();
        // The text is valid JSON, so only the declared type can cause the refusal.
        var form = await studio.Authorized.PostAsync("collector/event", new StringContent(kEvents, Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, form.StatusCode);
        // ByteArrayContent sets no Content-Type by itself, which makes this the case of a missing
        // type.
        var none = await studio.Authorized.PostAsync("collector/event", new ByteArrayContent(Encoding.UTF8.GetBytes(kEvents)));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, none.StatusCode);
        Assert.Equal(0, studio.Host.Collector.CountEvents());
    }

    [Fact]
    public async Task BodiesOverFiveMegabytesAreRefusedWith413AndNothingIsStored()
    {
        await using var studio = await StudioTestHost.Start();
        // Each event is a little over 1,000 characters, so the loop passes the limit by about one
        // event at most. The text is plain ASCII, so the builder's length in characters equals the
        // size in bytes.
        var filler = new string('x', 1000);
        var builder = new StringBuilder("""{"platform":"android","events":[""");
        var count = 0;
        while (builder.Length <= StudioLimits.CollectorBodyBytes)
            builder.Append(count++ == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $$"""{"event_name":"e","event_params":{"f":"{{filler}}"},"event_time_ms":1}""");
        builder.Append("]}");
        var response = await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(builder.ToString()));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Contains("limit", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // Without a declared length (chunked), the limit holds all the same.
        using var chunked = new HttpRequestMessage(HttpMethod.Post, "collector/event")
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(builder.ToString()))),
        };
        // StreamContent has no type of its own; without this line the request could be refused for
        // its type before its size matters.
        chunked.Content.Headers.ContentType = new("application/json");
        // The memory stream knows its length, and HttpClient would declare it. Chunked encoding
        // leaves the length out, so the service has to count the bytes as they arrive.
        chunked.Headers.TransferEncodingChunked = true;
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await studio.Authorized.SendAsync(chunked)).StatusCode);
        Assert.Equal(0, studio.Host.Collector.CountEvents());

        // Just under the limit is fine.
        var fits = $$"""{"events":[{"event_name":"big","event_params":{"f":"{{new string('y', StudioLimits.CollectorBodyBytes - 200)}}"},"event_time_ms":1}]}""";
        // The JSON around the filler takes 75 of the 200 characters left free, so this body is 125
        // bytes under the limit.
        Assert.Equal(HttpStatusCode.OK, (await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(fits))).StatusCode);
        Assert.Equal(1, studio.Host.Collector.CountEvents("big"));
    }

    [Fact]
    public async Task WhatWasCollectedSurvivesARestart()
    {
        await using var studio = await StudioTestHost.Start();
        await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(kEvents));
        // Host is read again after the restart, so the count comes from the data on disk and not
        // from the memory of the first run.
        await studio.Restart();
        Assert.Equal(2, studio.Host.Collector.CountEvents());
    }
}
