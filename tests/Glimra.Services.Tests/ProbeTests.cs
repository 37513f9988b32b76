/*
 * Checks the two small endpoints that a client can ask without a token: "json", which answers a
 * country code and a city taken from the server options, and "status", which only has to answer
 * 200. Each test starts its own server, with changed options where the answer depends on them.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Glimra.Services.Tests;

public sealed class ProbeTests
{
    [Fact]
    public async Task GeoLookupAnswersTheCountryCodeAndCityOfTheOptions()
    {
        await using var studio = await StudioTestHost.Start(options =>
        {
            options.GeoCountryCode = "DE";
            // The letter outside ASCII also checks that the city survives JSON writing and UTF-8
            // decoding unchanged.
            options.GeoCity = "Köln";
        });
        var response = await studio.Client.GetAsync("json");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal("DE", answer["countryCode"]!.GetValue<string>());
        Assert.Equal("Köln", answer["city"]!.GetValue<string>());
    }

    [Fact]
    public async Task GeoLookupDefaults()
    {
        await using var studio = await StudioTestHost.Start();
        var answer = JsonNode.Parse(await studio.Client.GetStringAsync("json"))!;
        // Compared with the constants and not with literals, so changing a default does not break
        // this test.
        Assert.Equal(StudioServicesOptions.DefaultGeoCountryCode, answer["countryCode"]!.GetValue<string>());
        Assert.Equal(StudioServicesOptions.DefaultGeoCity, answer["city"]!.GetValue<string>());
    }

    [Fact]
    public async Task StatusProbeAnswers200WithoutAToken()
    {
        await using var studio = await StudioTestHost.Start();
        var response = await studio.Client.GetAsync("status");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // HEAD is sent separately because a route mapped for GET alone does not have to accept it.
        using var head = new HttpRequestMessage(HttpMethod.Head, "status");
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.SendAsync(head)).StatusCode);
        // The network checker switches the Expect: 100-continue handshake off; a plain GET is all it sends.
        using var probe = new HttpRequestMessage(HttpMethod.Get, "status");
        probe.Headers.ExpectContinue = false;
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.SendAsync(probe)).StatusCode);
    }
}
