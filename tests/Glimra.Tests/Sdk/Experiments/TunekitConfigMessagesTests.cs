/*
 * Breaks a valid sample configuration in one place at a time and checks the exact error message.
 * Each row holds an anchor in the sample, its replacement and the message expected, and Edited
 * applies the change. The result is read along two paths, through TunekitResolution.Resolve and
 * through ReadJson followed by Parse. Both must throw InvalidDataException with the same words, so
 * a change to one path has to be matched in the other.
 */
using CorvelSdk;

namespace Glimra.Tests.Sdk.Experiments;

/// <summary>A malformed configuration's message names the place and the fault, read from its text and from its element.</summary>
public class TunekitConfigMessagesTests
{
    /// <summary>
    /// Replacements keep the text valid JSON, so that the shape is at fault and not the syntax:
    /// "remote_config": { becomes "remote_config": 5, "x": {, where the spare key takes over the
    /// old object and its braces still balance. Positions in messages count from zero, and numbers
    /// are quoted as written, such as 1.50 and -1e3. 2147483648 is one more than the largest 32-bit
    /// integer.
    /// </summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        { "[]", "", "the configuration must be an object, not an array" },
        { "\"remote_config\": {", "\"remote_config\": 5, \"x\": {", "\"remote_config\" must be an object, not the number 5" },
        { "\"experiments\": [", "\"experiments\": null, \"x\": [", "\"experiments\" must be an array, not null" },
        { "\"parameters\": [\n", "\"parameters\": {}, \"x\": [\n", "\"parameters\" must be an array, not an object" },
        { "{ \"id\": 1, \"key\": \"bannerEnabled\"", "7, { \"id\": 1, \"key\": \"bannerEnabled\"", "remote_config.parameters[0]: must be an object, not the number 7" },
        { "{ \"id\": 1, \"key\": \"bannerEnabled\"", "{ \"id\": 1.50, \"key\": \"bannerEnabled\"", "remote_config.parameters[0]: \"id\" must be a 32-bit integer, not the number 1.50" },
        { "{ \"id\": 1, \"key\": \"bannerEnabled\"", "{ \"id\": 2147483648, \"key\": \"bannerEnabled\"", "remote_config.parameters[0]: \"id\" must be a 32-bit integer, not the number 2147483648" },
        { "{ \"id\": 1, \"key\": \"bannerEnabled\"", "{ \"key\": \"bannerEnabled\"", "remote_config.parameters[0]: \"id\" is required" },
        { "\"key\": \"bannerEnabled\"", "\"key\": [1]", "remote_config.parameters[0]: \"key\" must be text, not an array" },
        { "\"description\": \"seconds\"", "\"description\": true", "remote_config.parameters[1]: \"description\" must be text or null, not a boolean" },
        { "{ \"value\": false, \"condition_id\": 10 }", "{ \"value\": false }", "remote_config.parameters[0]: conditions[0]: \"condition_id\" is required" },
        { "{ \"value\": false, \"condition_id\": 10 }", "{ \"value\": 1, \"condition_id\": 10 }, { \"value\": 2, \"condition_id\": 10 }", "remote_config.parameters[0]: condition 10 is given twice" },
        { "\"key\": \"rateUsCloseButtonDelay\", \"value\": 3", "\"key\": \"bannerEnabled\", \"value\": 3", "remote_config.parameters[1]: the key \"bannerEnabled\" is defined twice" },
        { "\"priority\": 5", "\"priority\": \"5\"", "remote_config.conditions[0]: \"priority\" must be a 32-bit integer, not text" },
        { "\"value\": [2], \"option\"", "\"value\": 2, \"option\"", "remote_config.conditions[0]: segments[0]: \"value\" must be an array or null, not the number 2" },
        { "\"type\": \"numeric\", ", "", "remote_config.conditions[0]: segments[0]: \"type\" is required" },
        { "\"count\": 0", "\"count\": -1e3", "remote_config.conditions[0]: performed_events[0]: \"count\" must be a 32-bit integer, not the number -1e3" },
        { "\"status\": \"running\"", "\"status\": \"Running\"", "experiments[0]: \"status\" must be running, collecting or skipped, not \"Running\"" },
        { "\"new_users_only\": false", "\"new_users_only\": 0", "experiments[0]: \"new_users_only\" must be a boolean, not the number 0" },
        { "\"percentage\": 100", "\"percentage\": null", "experiments[0]: \"percentage\" must be a number, not null" },
        { "\"percentage\": 50.5", "\"percentage\": \"50\"", "experiments[0]: variants[1]: \"percentage\" must be a number or null, not text" },
        { "\"name\": \"control\"", "\"name\": {}", "experiments[0]: variants[0]: \"name\" must be text or null, not an object" },
        { "\"value\": 9, \"use_default_value\": false", "\"value\": 9", "experiments[0]: variants[1]: parameters[0]: \"use_default_value\" is required" },
        { "\"segments\": [ { \"id\": 300", "\"segments\": [ null, { \"id\": 300", "experiments[0]: segments[0]: must be an object, not null" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AMalformedConfigurationFailsWithAMessageNamingThePlace(string anchor, string replacement, string message)
    {
        // The "[]" row replaces the whole text, because a wrong root cannot be made by editing
        // inside it; its replacement column goes unused.
        var text = anchor == "[]" ? "[]" : Edited(anchor, replacement);

        // Two draws are scripted. A third would throw InvalidOperationException and fail this
        // assert, as Assert.Throws accepts only the exact type.
        var fromText = Assert.Throws<InvalidDataException>(() =>
            TunekitResolution.Resolve(text, TestAudience.Of(), new MemoryExperimentStore(), new ScriptedRandom(0, 0)));
        // ReadJson runs inside the lambda too, so the fault may surface in either step.
        var fromElement = Assert.Throws<InvalidDataException>(() => TunekitConfigParser.Parse(TunekitConfigParser.ReadJson(text)));

        Assert.Equal(message, fromText.Message);
        Assert.Equal(message, fromElement.Message);
    }

    private static string Edited(string anchor, string replacement)
    {
        // Splitting at an anchor that occurs once gives two pieces, and 2 - 1 = 1. With no match
        // the sample would stay valid and nothing would throw; with two, Replace would change both
        // places. Anchors therefore depend on the sample's exact spacing, and editing the sample
        // can fail rows here.
        Assert.Equal(1, SampleConfig.Json.Split(anchor).Length - 1);
        return SampleConfig.Json.Replace(anchor, replacement, StringComparison.Ordinal);
    }
}
