/*
 * Tests the remote configuration service from the seed to the wire: who may read it, what the seed
 * contains, how a replacement is stored and validated, and how experiment variant reports are
 * taken in. Tests of the seed's content load it directly through RemoteConfigSource.LoadSeed,
 * while the others start their own server and use studio.Client for requests without a token and
 * studio.Authorized for requests with one. Two helpers at the end serve them all: Parameters
 * indexes a configuration by key, and ShowOnboarding reads one flag back over HTTP. That flag is
 * true in the seed, so false shows that a replacement is being served.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimra.Services.Config;

namespace Glimra.Services.Tests;

public sealed class RemoteConfigTests
{
    /// <summary>Every key of the app's remote defaults.</summary>
    private static readonly string[] _appKeys =
    [
        "bannerEnabled", "generatedImagesUrls", "showOnboarding", "onboardingPrompts", "onboardingCategories", "onboardingVariants",
        "showRateUs", "showRateUsOnFirstGeneration", "rateUsCloseButtonDelay", "showRateUsEachGenerationCount", "skipTutorial",
        "enableNotifications", "startNotificationsAfter", "notificationsDuration", "notifications", "enablePhotoFeature",
        "featureScreen", "featureCompletionScreen", "featureLogoUrls", "showFeatureOnStart", "showFeatureEachGeneration",
        "featureMinPhotoCount",
    ];

    [Fact]
    public async Task ConfigNeedsTheBearerToken()
    {
        await using var studio = await StudioTestHost.Start();

        var missing = await studio.Client.GetAsync("api/v1.0/config");
        Assert.Equal(HttpStatusCode.Unauthorized, missing.StatusCode);
        Assert.Contains("Bearer", missing.Headers.WwwAuthenticate.ToString(), StringComparison.Ordinal);
        Assert.NotNull(JsonNode.Parse(await missing.Content.ReadAsStringAsync())!["error"]);

        // A wrong token is a separate case from a missing one; it must be refused too, and the
        // answer must not give the right token away.
        using var wrong = new HttpRequestMessage(HttpMethod.Get, "api/v1.0/config");
        wrong.Headers.Authorization = new("Bearer", "not-the-token");
        var refused = await studio.Client.SendAsync(wrong);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        Assert.DoesNotContain(studio.Host.Token, await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        var served = await studio.Authorized.GetAsync("api/v1.0/config");
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        Assert.Equal("application/json", served.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task ATokenFromTheOptionsReplacesTheDefault()
    {
        // Authorized has to follow the token set here, since the last assertion expects it to be
        // accepted while the default one is refused.
        await using var studio = await StudioTestHost.Start(options => options.Token = "journey-token");
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/v1.0/config");
        request.Headers.Authorization = new("Bearer", StudioServicesOptions.DefaultToken);
        Assert.Equal(HttpStatusCode.Unauthorized, (await studio.Client.SendAsync(request)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await studio.Authorized.GetAsync("api/v1.0/config")).StatusCode);
    }

    [Fact]
    public async Task TheServedSeedIsInTheWireFormatAndDefinesEveryKeyTheAppReads()
    {
        await using var studio = await StudioTestHost.Start();
        var text = await studio.Authorized.GetStringAsync("api/v1.0/config");
        using var document = JsonDocument.Parse(text);
        // The validator returns a list of errors, so an empty list means the seed passes the same
        // check whose refusals are tested further down.
        Assert.Empty(RemoteConfigValidator.Validate(document.RootElement));

        var parameters = Parameters(JsonNode.Parse(text)!);
        foreach (var key in _appKeys)
            Assert.True(parameters.ContainsKey(key), $"the seed lacks \"{key}\"");
        // With every expected key found above, equal counts rule out extra keys. A key added to
        // the seed therefore also has to be added to _appKeys, and the other way round.
        Assert.Equal(_appKeys.Length, parameters.Count);
        Assert.True(parameters["showOnboarding"]!["value"]!.GetValue<bool>());
        Assert.True(parameters["showRateUs"]!["value"]!.GetValue<bool>());
        Assert.Equal(3, parameters["showRateUsEachGenerationCount"]!["value"]!.GetValue<int>());
        Assert.True(parameters["enablePhotoFeature"]!["value"]!.GetValue<bool>());
        Assert.True(parameters["bannerEnabled"]!["value"]!.GetValue<bool>());
        Assert.True(parameters["featureMinPhotoCount"]!["value"]!.GetValue<int>() > 0);
    }

    [Fact]
    public async Task ServicesPlaceholderBecomesThisServersOriginAndThePicturesItNamesDownload()
    {
        await using var studio = await StudioTestHost.Start();
        var text = await studio.Authorized.GetStringAsync("api/v1.0/config");
        // The placeholder must be replaced everywhere in the text, so the whole answer is searched
        // and not only the picture addresses.
        Assert.DoesNotContain(RemoteConfigSource.kServicesPlaceholder, text, StringComparison.Ordinal);

        var urls = Parameters(JsonNode.Parse(text)!)["generatedImagesUrls"]!["value"]!.AsArray().Select(u => u!.GetValue<string>()).ToList();
        Assert.Equal(24, urls.Count);
        // Without this check, one address repeated 24 times would pass the count above.
        Assert.Equal(24, urls.Distinct().Count());
        Assert.All(urls, url => Assert.StartsWith(studio.Host.Origin + "/pictures/", url, StringComparison.Ordinal));
        // The address is absolute, so HttpClient uses it as it stands and ignores its base
        // address. This proves that the served origin can really be reached.
        var picture = await studio.Client.GetAsync(urls[0]);
        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);

        var logos = Parameters(JsonNode.Parse(text)!)["featureLogoUrls"]!["value"]!;
        Assert.StartsWith(studio.Host.Origin, logos["featureLogoUrl"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.StartsWith(studio.Host.Origin, logos["completionLogoUrl"]!.GetValue<string>(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheSeedHasOneLocaleConditionAndOneRunningFiftyFiftyExperiment()
    {
        var seed = RemoteConfigSource.LoadSeed();
        var conditions = seed["remote_config"]!["conditions"]!.AsArray();
        var condition = Assert.Single(conditions)!;
        var segment = Assert.Single(condition["segments"]!.AsArray())!;
        Assert.Equal("device_locale", segment["option"]!.GetValue<string>());
        var conditionId = condition["id"]!.GetValue<int>();
        // At least one parameter must refer to the condition by its id; otherwise the condition
        // would exist without affecting any value.
        Assert.Contains(Parameters(seed).Values, p => p!["conditions"]!.AsArray().Any(c => c!["condition_id"]!.GetValue<int>() == conditionId));

        var experiment = Assert.Single(seed["experiments"]!.AsArray())!;
        Assert.Equal("running", experiment["status"]!.GetValue<string>());
        var variants = experiment["variants"]!.AsArray();
        Assert.Equal(2, variants.Count);
        // Two variants at 50 percent each cover the whole experiment, 100 in total.
        Assert.All(variants, v => Assert.Equal(50, v!["percentage"]!.GetValue<double>()));
        // Single fails unless a variant sets exactly one parameter, so the two arms differ in
        // nothing but the delay checked below.
        var values = variants.Select(v => Assert.Single(v!["parameters"]!.AsArray())!).ToList();
        Assert.All(values, p => Assert.Equal("rateUsCloseButtonDelay", p!["key"]!.GetValue<string>()));
        // Sorted first, so it does not matter which variant holds 0 and which holds 3.
        Assert.Equal([0, 3], values.Select(p => p!["value"]!.GetValue<int>()).Order());
    }

    [Fact]
    public void TheSeedCarriesOnboardingContentTheAppCanUse()
    {
        var parameters = Parameters(RemoteConfigSource.LoadSeed());
        var prompts = parameters["onboardingPrompts"]!["value"]!.AsArray();
        var categories = parameters["onboardingCategories"]!["value"]!.AsArray();
        var variants = parameters["onboardingVariants"]!["value"]!.AsArray();
        Assert.NotEmpty(prompts);
        Assert.NotEmpty(categories);
        Assert.All(prompts, p => Assert.False(string.IsNullOrWhiteSpace(p!["prompt"]!.GetValue<string>())));
        foreach (var category in categories)
        {
            // As the app does: cut everything up to "base64,", decode, load as PNG or JPEG.
            var texture = category!["texture"]!.GetValue<string>();
            // Seven is the length of "base64,". In "data:image/png;base64,AAAA" the marker starts
            // at index 15, so the slice starts at 22 and leaves "AAAA".
            var bytes = Convert.FromBase64String(texture[(texture.IndexOf("base64,", StringComparison.Ordinal) + 7)..]);
            var image = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlue);
            Assert.True(image.Width >= 64 && image.Height >= 64);
        }
        // Every prompt and style pair has its result.
        foreach (var prompt in prompts)
        {
            foreach (var category in categories)
            {
                // Looks for the full cross product: two prompts and three categories would need
                // six variants. A new prompt or category in the seed therefore needs a variant for
                // each partner.
                Assert.Contains(variants, v => v!["promptId"]!.GetValue<string>() == prompt!["id"]!.GetValue<string>() &&
                                               v!["categoryId"]!.GetValue<string>() == category!["id"]!.GetValue<string>());
            }
        }
    }

    [Fact]
    public void TheSeedCarriesRemindersRateUsRulesAndPhotoFeatureTexts()
    {
        var parameters = Parameters(RemoteConfigSource.LoadSeed());
        var notifications = parameters["notifications"]!["value"]!;
        Assert.NotEmpty(notifications["activePeriods"]!.AsArray());
        // Start times are whole hours of a day; InRange includes both ends, so 0 and 23 pass and
        // 24 fails.
        Assert.All(notifications["activePeriods"]!.AsArray(), p => Assert.InRange(p!["startTime"]!.GetValue<int>(), 0, 23));
        Assert.NotEmpty(notifications["notificationTexts"]!.AsArray());
        Assert.True(parameters["notificationsDuration"]!["value"]!.GetValue<int>() > 0);
        Assert.True(parameters["enableNotifications"]!["value"]!.GetValue<bool>());

        var screen = parameters["featureScreen"]!["value"]!;
        foreach (var field in new[] { "title", "subTitle", "bodyText", "button" })
            Assert.False(string.IsNullOrWhiteSpace(screen[field]!.GetValue<string>()));
        // The button text is a format string; without {0} there would be no place for the value to
        // be filled in.
        Assert.Contains("{0}", screen["button"]!.GetValue<string>(), StringComparison.Ordinal);
        var completion = parameters["featureCompletionScreen"]!["value"]!;
        foreach (var field in new[] { "title", "subTitle", "time", "button" })
            Assert.False(string.IsNullOrWhiteSpace(completion[field]!.GetValue<string>()));
    }

    [Fact]
    public async Task VariantReportsAreStored()
    {
        await using var studio = await StudioTestHost.Start();
        // The two pairs use different numbers in each position, so swapped ids or mixed-up entries
        // would show in the assertions below.
        var report = """{"idfa":null,"idfv":"device-1","idfm":"install-1","variants":[{"experiment_id":1,"variant_id":2},{"experiment_id":7,"variant_id":1}]}""";
        var response = await studio.Authorized.PostAsync("api/v1.0/experiment-variant", StudioTestHost.Json(report));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("", await response.Content.ReadAsStringAsync());

        var stored = studio.Host.VariantReports.List();
        // One report with two variants becomes two stored entries in the order sent, and each
        // entry repeats the device ids of the report.
        Assert.Equal(2, stored.Count);
        Assert.Equal((1, 2), (stored[0].ExperimentId, stored[0].VariantId));
        Assert.Equal((7, 1), (stored[1].ExperimentId, stored[1].VariantId));
        Assert.Null(stored[0].Idfa);
        Assert.Equal("device-1", stored[0].Idfv);
        Assert.Equal("install-1", stored[0].Idfm);
        // The filter must count one of the two entries; a filter that was ignored would give 2.
        Assert.Equal(1, studio.Host.VariantReports.Count(experimentId: 7));

        var listed = JsonNode.Parse(await studio.Authorized.GetStringAsync("api/v1.0/experiment-variants"))!;
        Assert.Equal(2, listed["count"]!.GetValue<int>());
    }

    /// <summary>
    /// The rows go from the outside in: no JSON, the wrong root type, a missing or wrongly typed
    /// list, then bad entries. An id given as text, left out, zero or fractional is refused, and so
    /// is an idfa that is a number.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"idfv":"d"}""")]
    [InlineData("""{"variants":{}}""")]
    [InlineData("""{"variants":[{"experiment_id":"1","variant_id":2}]}""")]
    [InlineData("""{"variants":[{"experiment_id":1}]}""")]
    [InlineData("""{"variants":[{"experiment_id":1,"variant_id":0}]}""")]
    [InlineData("""{"variants":[{"experiment_id":1,"variant_id":2.5}]}""")]
    [InlineData("""{"idfa":5,"variants":[]}""")]
    public async Task MalformedVariantReportsAreRefusedAndNothingIsStored(string body)
    {
        await using var studio = await StudioTestHost.Start();
        var response = await studio.Authorized.PostAsync("api/v1.0/experiment-variant", StudioTestHost.Json(body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]!.GetValue<string>()));
        // The refusal must come before anything is stored, so the count stays at zero.
        Assert.Equal(0, studio.Host.VariantReports.Count());
    }

    [Fact]
    public async Task VariantReportsNeedTheTokenAndJson()
    {
        await using var studio = await StudioTestHost.Start();
        var body = """{"variants":[{"experiment_id":1,"variant_id":2}]}""";
        Assert.Equal(HttpStatusCode.Unauthorized, (await studio.Client.PostAsync("api/v1.0/experiment-variant", StudioTestHost.Json(body))).StatusCode);
        // Same body and a valid token, so the content type is the only reason left for the
        // refusal.
        var plain = await studio.Authorized.PostAsync("api/v1.0/experiment-variant", new StringContent(body, Encoding.UTF8, "text/plain"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, plain.StatusCode);
        Assert.Equal(0, studio.Host.VariantReports.Count());
    }

    [Fact]
    public async Task AConfigurationPutByHandIsServedKeptAcrossRestartsAndDeletedAgain()
    {
        await using var studio = await StudioTestHost.Start();
        var custom = RemoteConfigSource.LoadSeed();
        // Parameters returns the nodes of the tree itself and not copies, so this assignment
        // changes custom, which is then sent.
        Parameters(custom)["showOnboarding"]!["value"] = false;

        Assert.Equal(HttpStatusCode.Unauthorized, (await studio.Client.PutAsync("api/v1.0/config", StudioTestHost.Json(custom))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await studio.Authorized.PutAsync("api/v1.0/config", StudioTestHost.Json(custom))).StatusCode);
        Assert.False(await ShowOnboarding(studio));

        await studio.Restart();
        // Checked after the restart, so the override must have been read back from storage and not
        // from memory.
        Assert.True(studio.Host.RemoteConfig.IsOverridden);
        Assert.False(await ShowOnboarding(studio));

        Assert.Equal(HttpStatusCode.OK, (await studio.Authorized.DeleteAsync("api/v1.0/config")).StatusCode);
        // True is the seed's value, so reading it here shows that deleting the override brings the
        // seed back.
        Assert.True(await ShowOnboarding(studio));
    }

    [Fact]
    public async Task AConfigurationTheAppCouldNotActivateIsRefused()
    {
        await using var studio = await StudioTestHost.Start();
        var broken = RemoteConfigSource.LoadSeed();
        // Only this field differs from the valid seed, so the error has to name "status".
        broken["experiments"]![0]!["status"] = "paused";
        var response = await studio.Authorized.PutAsync("api/v1.0/config", StudioTestHost.Json(broken));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("status", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // A refused configuration must leave the served one untouched and must not count as an
        // override.
        Assert.True(await ShowOnboarding(studio));
        Assert.False(studio.Host.RemoteConfig.IsOverridden);
    }

    [Fact]
    public async Task AConfigurationFileFromTheOptionsReplacesTheSeedAndABrokenOneStopsTheStart()
    {
        using var directory = new TempDirectory();
        var file = Path.Combine(directory.Path, "custom.json");
        var custom = RemoteConfigSource.LoadSeed();
        Parameters(custom)["showOnboarding"]!["value"] = false;
        await File.WriteAllTextAsync(file, custom.ToJsonString());
        // The block disposes the first server before the file is rewritten below, so the two
        // phases do not overlap.
        await using (var studio = await StudioTestHost.Start(options => options.ConfigurationFile = file))
            Assert.False(await ShowOnboarding(studio));

        // Still valid JSON, but without the experiments list, so the start has to fail on
        // validation and not on parsing.
        await File.WriteAllTextAsync(file, """{"remote_config":{"parameters":[]}}""");
        using var other = new TempDirectory();
        // Start itself must throw: a broken file stops the server and does not make it fall back
        // to the seed.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => StudioTestHost.Start(options => options.ConfigurationFile = file, other));
        Assert.Contains("experiments", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs a configuration with a part of the message it must cause. The rows cover a
    /// missing section, null for a list, key "a" used by two parameters, a parameter without a
    /// description, a reference to condition 9 while the conditions are empty, and a variant with
    /// the id 0.
    /// </summary>
    [Theory]
    [InlineData("""{"remote_config":{"parameters":[],"conditions":[]}}""", "experiments: required")]
    [InlineData("""{"remote_config":{"parameters":null,"conditions":[]},"experiments":[]}""", "remote_config.parameters: must be an array")]
    [InlineData("""{"remote_config":{"parameters":[{"id":1,"key":"a","value":1,"description":null,"conditions":[]},{"id":2,"key":"a","value":2,"description":null,"conditions":[]}],"conditions":[]},"experiments":[]}""", "defined twice")]
    [InlineData("""{"remote_config":{"parameters":[{"id":1,"key":"a","value":1,"conditions":[]}],"conditions":[]},"experiments":[]}""", "description")]
    [InlineData("""{"remote_config":{"parameters":[{"id":1,"key":"a","value":1,"description":null,"conditions":[{"value":2,"condition_id":9}]}],"conditions":[]},"experiments":[]}""", "no condition has the id 9")]
    [InlineData("""{"remote_config":{"parameters":[],"conditions":[]},"experiments":[{"id":1,"name":null,"description":null,"status":"running","new_users_only":false,"percentage":100,"variants":[{"id":0,"name":null,"percentage":null,"parameters":[]}],"segments":[],"performed_events":[]}]}""", "must not be 0")]
    public void TheValidatorNamesWhatTheClientWouldReject(string json, string expected)
    {
        using var document = JsonDocument.Parse(json);
        var errors = RemoteConfigValidator.Validate(document.RootElement);
        // One matching error is enough, so a row may cause further errors without failing.
        Assert.Contains(errors, error => error.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Asks the running server each time, so the result is what a client would get at that moment,
    /// after any PUT, DELETE or restart.
    /// </summary>
    private static async Task<bool> ShowOnboarding(StudioTestHost studio)
    {
        var config = JsonNode.Parse(await studio.Authorized.GetStringAsync("api/v1.0/config"))!;
        return Parameters(config)["showOnboarding"]!["value"]!.GetValue<bool>();
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so each test that uses this also checks that the keys
    /// are unique. The values are the whole parameter objects, which is why callers go on to read
    /// "value" or "conditions".
    /// </summary>
    private static Dictionary<string, JsonNode?> Parameters(JsonNode config) =>
        config["remote_config"]!["parameters"]!.AsArray().ToDictionary(p => p!["key"]!.GetValue<string>(), p => p);
}
