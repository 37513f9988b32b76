/*
 * Activates edited copies of SampleConfig.Json through the text overload of
 * TunekitResolution.Resolve and checks which edits fail, with which exception, and what the
 * surviving values look like. Edited swaps one passage of the sample, and Activate resolves the
 * result with a new store and fixed draws, so tests share nothing but the sample itself. Two tests
 * also run the element route, through TunekitConfigParser, as a yardstick for the text route.
 */
using System.Text.Json;
using CorvelSdk;

namespace Glimra.Tests.Sdk.Experiments;

/// <summary>
/// Activation from the configuration's text, read once into a pooled document: names are checked
/// where the reader reads the keys, and the activated values outlive the document.
/// </summary>
public class TunekitConfigTextTests
{
    public static TheoryData<string, string, string> RepeatedNames() => new()
    {
        { "root, known", "\"served_by\": \"studio\"", "\"served_by\": \"studio\", \"experiments\": []" },
        { "root, unknown", "\"served_by\": \"studio\"", "\"served_by\": \"studio\", \"served_by\": \"studio\"" },
        { "remote_config", "\"remote_config\": {", "\"remote_config\": { \"conditions\": [], " },
        { "parameter", "\"key\": \"bannerEnabled\",", "\"key\": \"bannerEnabled\", \"key\": \"other\"," },
        { "parameter, escaped", "\"key\": \"bannerEnabled\",", "\"key\": \"bannerEnabled\", \"k\\u0065y\": \"other\"," },
        { "parameter's value", "\"value\": 3,", "\"value\": {\"a\": 1, \"b\": 2, \"a\": 3}," },
        { "parameter's value, escaped", "\"value\": 3,", "\"value\": {\"\u00e9\": 1, \"\\u00e9\": 2}," },
        { "conditional value", "\"condition_id\": 10 }", "\"condition_id\": 10, \"condition_id\": 11 }" },
        { "condition", "\"priority\": 5,", "\"priority\": 5, \"priority\": 6," },
        { "segment", "\"option\": \"os\",", "\"option\": \"os\", \"option\": \"geo_city\"," },
        { "segment's values", "\"value\": [\"android\"]", "\"value\": [\"android\", [{\"v\": 1, \"v\": 1}]]" },
        { "performed event", "\"count\": 0,", "\"count\": 0, \"count\": 1," },
        { "experiment", "\"new_users_only\": false,", "\"new_users_only\": false, \"new_users_only\": true," },
        { "variant", "\"name\": \"long\",", "\"name\": \"long\", \"name\": \"longer\"," },
        { "variant's parameter", "\"value\": 9, \"use_default_value\": false", "\"value\": 9, \"use_default_value\": false, \"use_default_value\": true" },
        { "deep in a variant's value", "\"value\": 9,", "\"value\": [[{\"b\": {\"c\": 1, \"c\": 2}}]]," },
        { "in an unknown field's value", "\"served_by\": \"studio\"", "\"served_by\": {\"by\": [{\"x\": 1, \"y\": 2, \"x\": 3}]}" },
    };

    [Theory]
    [MemberData(nameof(RepeatedNames))]
    public void ANameGivenTwiceAnywhereFailsTheReadAndTheActivation(string where, string anchor, string replacement)
    {
        var text = Edited(anchor, replacement);
        // JsonDocument.Parse accepts repeated names by default, so the fault reaches
        // TunekitConfigParser.Parse instead of ending the test here.
        using var document = JsonDocument.Parse(text);

        var read = Record.Exception(() => TunekitConfigParser.Parse(document.RootElement));
        var activated = Record.Exception(() => Activate(text));

        // The type test also accepts classes derived from JsonException, which Assert.Throws would
        // refuse, and lets the message name the row.
        Assert.True(read is JsonException, $"{where}: {read}");
        Assert.True(activated is JsonException, $"{where}: {activated}");
        Assert.Contains("Duplicate property", activated.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("an unknown field", "\"description\": \"seconds\",", "\"description\": \"seconds\", \"\\ud800\": 1,")]
    [InlineData("a value's only member", "\"value\": 3,", "\"value\": {\"\\udc00\": 1},")]
    [InlineData("a pair broken by a letter", "\"value\": 3,", "\"value\": {\"x\": 1, \"\\ud800\\u0041\": 2},")]
    public void ANameHoldingHalfASurrogatePairFailsTheActivation(string where, string anchor, string replacement)
    {
        var text = Edited(anchor, replacement);

        var error = Record.Exception(() => Activate(text));

        Assert.True(error is InvalidOperationException, $"{where}: {error}");
    }

    [Fact]
    public void NamesThatDifferOnlyInCaseEscapesOrSpacesAreDistinct()
    {
        var text = Edited(
            "\"value\": 3,",
            "\"value\": {\"a\": 1, \"A\": 2, \"\": 3, \" \": 4, \"\\u0000\": 5, \"\\n\": 6, \"\\ud83d\\ude00\": 7, \"\ud83d\ude00x\": 8}, \"Value\": 0, \"\\u0000\": 0,");

        var config = Activate(text);

        Assert.Equal(8, ((JsonElement)config.GetValue("rateUsCloseButtonDelay").Value!).GetPropertyCount());
    }

    [Fact]
    public void AFaultBeforeARepeatedNameFailsAsTheStrictReaderSays()
    {
        // Two faults at once: one parameter loses its id and a value repeats "a". The repeated
        // name must be the one reported. The second edit uses a plain Replace because Edited
        // starts again from the untouched sample and would drop the first.
        var text = Edited("{ \"id\": 1, \"key\": \"bannerEnabled\",", "{ \"key\": \"bannerEnabled\",")
            .Replace("\"value\": 3,", "\"value\": {\"a\": 1, \"a\": 2},", StringComparison.Ordinal);

        var error = Assert.Throws<JsonException>(() => Activate(text));

        Assert.Equal("Duplicate property 'a' encountered during deserialization.", error.Message);
    }

    [Fact]
    public void AFaultWithoutARepeatedNameIsTheReadersOwn()
    {
        // With no name repeated, the wrong type of id surfaces as InvalidDataException, carrying
        // the path to the parameter.
        var text = Edited("{ \"id\": 1, \"key\": \"bannerEnabled\",", "{ \"id\": \"1\", \"key\": \"bannerEnabled\",");

        var error = Assert.Throws<InvalidDataException>(() => Activate(text));

        Assert.Equal("remote_config.parameters[0]: \"id\" must be a 32-bit integer, not text", error.Message);
    }

    /// <summary>
    /// Spellings that a parse and rewrite could change: 1.50 could become 1.5, and escapes could
    /// become characters. Half a surrogate pair is accepted here because it stands in a value, not
    /// in a name.
    /// </summary>
    [Theory]
    [InlineData("1.50")]
    [InlineData("-0")]
    [InlineData("1E+2")]
    [InlineData("\"caf\\u00e9 \\ud83d\\ude00 \\\"q\\\"\"")]
    [InlineData("\"\\ud800\"")]
    [InlineData("{\"list\": [1, {\"x\": null}], \"s\": \"\\n\"}")]
    [InlineData("null")]
    public void ActivatedValuesKeepTheirTextAfterTheDocumentIsGone(string value)
    {
        var text = Edited("\"value\": 3,", $"\"value\": {value},");

        var config = Activate(text);

        // An element whose JsonDocument has been disposed throws when read, so GetRawText succeeds
        // only if the value does not depend on a disposed document. The null row must also arrive
        // as a JsonElement, not as a C# null.
        var selected = Assert.IsType<JsonElement>(config.GetValue("rateUsCloseButtonDelay").Value);
        Assert.Equal(value, selected.GetRawText());
        Assert.Same(config.GetValue("rateUsCloseButtonDelay"), config.GetValue("rateUsCloseButtonDelay"));
    }

    [Fact]
    public void TheTextActivatesAsItsElementDoes()
    {
        var audience = TestAudience.Of(new() { ["session_number"] = 3 }, new() { ["picture_generated"] = 1 });

        // Each side gets its own store and its own script of draws, so nothing the first resolve
        // saves or consumes can influence the second.
        var (fromText, textVariants) = TunekitResolution.Resolve(SampleConfig.Json, audience, new MemoryExperimentStore(), new ScriptedRandom(60, 0));
        var (fromElement, elementVariants) = TunekitResolution.Resolve(TunekitConfigParser.ReadJson(SampleConfig.Json), audience, new MemoryExperimentStore(), new ScriptedRandom(60, 0));

        Assert.Equal(elementVariants, textVariants);
        foreach (var key in new[] { "bannerEnabled", "rateUsCloseButtonDelay" })
            Assert.Equal(fromElement.GetValue(key).StringValue, fromText.GetValue(key).StringValue);
        // Literal answers guard against both routes agreeing on a wrong one: 9 is a variant's
        // value, where the parameter's own is 3.
        Assert.Equal("False", fromText.GetValue("bannerEnabled").StringValue);
        Assert.Equal("9", fromText.GetValue("rateUsCloseButtonDelay").StringValue);
    }

    /// <summary>
    /// With this audience and these draws, rateUsCloseButtonDelay answers with whatever replaced
    /// "value": 3, which the tests reading that key rely on.
    /// </summary>
    private static TunekitConfig Activate(string text) =>
        TunekitResolution.Resolve(text, TestAudience.Of(), new MemoryExperimentStore(), new ScriptedRandom(0, 0)).Config;

    private static string Edited(string anchor, string replacement)
    {
        // One occurrence splits the sample into two pieces, and 2 - 1 = 1. A missing anchor would
        // leave the sample unedited, and a repeated one would edit it in several places.
        Assert.Equal(1, SampleConfig.Json.Split(anchor).Length - 1);
        return SampleConfig.Json.Replace(anchor, replacement, StringComparison.Ordinal);
    }
}
