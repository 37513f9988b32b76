/*
 * Checks how configuration text becomes typed data in two steps, ReadJson and then Parse. Many
 * tests take the sample as a node tree, change a place found by a slash-separated path, turn the
 * tree into an element and parse it, expecting either certain values or InvalidDataException. Two
 * tables feed the failure theories, one with fields to remove and one with replacements of a wrong
 * kind. Repeated property names fail earlier, in ReadJson, with a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using CorvelSdk;

namespace Glimra.Tests.Sdk.Experiments;

public class TunekitConfigParserTests
{
    // Every required field, by owner path and name.
    public static TheoryData<string, string> RequiredFields => new()
    {
        { "", "remote_config" }, { "", "experiments" },
        { "remote_config", "parameters" }, { "remote_config", "conditions" },
        { "remote_config/parameters/0", "id" }, { "remote_config/parameters/0", "key" },
        { "remote_config/parameters/0", "description" }, { "remote_config/parameters/0", "conditions" },
        { "remote_config/parameters/0/conditions/0", "condition_id" },
        { "remote_config/conditions/0", "id" }, { "remote_config/conditions/0", "name" },
        { "remote_config/conditions/0", "priority" }, { "remote_config/conditions/0", "segments" },
        { "remote_config/conditions/0", "performed_events" },
        { "remote_config/conditions/0/segments/0", "id" }, { "remote_config/conditions/0/segments/0", "type" },
        { "remote_config/conditions/0/segments/0", "value" }, { "remote_config/conditions/0/segments/0", "option" },
        { "remote_config/conditions/0/segments/0", "condition" },
        { "remote_config/conditions/0/performed_events/0", "id" }, { "remote_config/conditions/0/performed_events/0", "name" },
        { "remote_config/conditions/0/performed_events/0", "count" }, { "remote_config/conditions/0/performed_events/0", "condition" },
        { "experiments/0", "id" }, { "experiments/0", "name" }, { "experiments/0", "description" },
        { "experiments/0", "status" }, { "experiments/0", "new_users_only" }, { "experiments/0", "percentage" },
        { "experiments/0", "variants" }, { "experiments/0", "segments" }, { "experiments/0", "performed_events" },
        { "experiments/0/variants/0", "id" }, { "experiments/0/variants/0", "name" },
        { "experiments/0/variants/0", "percentage" }, { "experiments/0/variants/0", "parameters" },
        { "experiments/0/variants/0/parameters/0", "key" }, { "experiments/0/variants/0/parameters/0", "use_default_value" },
    };

    /// <summary>
    /// Rows hold the owner's path, a field name or array index, and the JSON to put there. An id
    /// must be a whole number in int range, so 1.5 and 2147483648, one above the maximum, fail, as
    /// does a count written 1e3. Status names are case-sensitive, and the number 0 is not taken for
    /// an enum value.
    /// </summary>
    public static TheoryData<string, string, string> WrongKinds => new()
    {
        { "", "remote_config", "[]" },
        { "", "experiments", "null" },
        { "remote_config", "parameters", "{}" },
        { "remote_config", "conditions", "null" },
        { "remote_config/parameters", "0", "1" },
        { "remote_config/parameters/0", "id", "\"1\"" },
        { "remote_config/parameters/0", "id", "1.5" },
        { "remote_config/parameters/0", "id", "2147483648" },
        { "remote_config/parameters/0", "key", "5" },
        { "remote_config/parameters/0", "key", "null" },
        { "remote_config/parameters/0", "description", "false" },
        { "remote_config/parameters/0/conditions/0", "condition_id", "null" },
        { "remote_config/conditions/0", "priority", "\"high\"" },
        { "remote_config/conditions/0/segments/0", "value", "2" },
        { "remote_config/conditions/0/segments/0", "type", "null" },
        { "remote_config/conditions/0/performed_events/0", "count", "1e3" },
        { "experiments/0", "status", "\"Running\"" },
        { "experiments/0", "status", "\"paused\"" },
        { "experiments/0", "status", "0" },
        { "experiments/0", "new_users_only", "\"false\"" },
        { "experiments/0", "new_users_only", "0" },
        { "experiments/0", "percentage", "\"50\"" },
        { "experiments/0", "percentage", "null" },
        { "experiments/0", "variants", "null" },
        { "experiments/0/variants/0", "percentage", "\"10\"" },
        { "experiments/0/variants/0", "name", "[]" },
        { "experiments/0/variants/0/parameters/0", "use_default_value", "null" },
    };

    [Fact]
    public void ReadsEveryField()
    {
        var data = TunekitConfigParser.Parse(TunekitConfigParser.ReadJson(SampleConfig.Json));

        var banner = data.Parameters[0];
        Assert.Equal((1, "bannerEnabled", true, (string?)null), (banner.Id, banner.Key, banner.DefaultValue.GetBoolean(), banner.Description));
        // No resolver has run yet, so the selected value is still the default, true; the override
        // for condition 10 is kept beside it as false.
        Assert.True(banner.SelectedVariant.BoolValue);
        Assert.False(banner.ValuesByConditions[10].Value.GetBoolean());
        Assert.Equal("seconds", data.Parameters[1].Description);
        // The lookup by key hands out the same object as the list, so a selection made through one
        // is visible through the other.
        Assert.Same(data.Parameters[1], data.ParametersByKey["rateUsCloseButtonDelay"]);
        var condition = Assert.Single(data.Conditions);
        Assert.Equal((10, "returning android", 5), (condition.Id, condition.Name, condition.Priority));
        var experiment = Assert.Single(data.Experiments);
        Assert.Equal((7, "delay test", null, ExperimentStatus.running, false, 100f),
            (experiment.Id, experiment.Name, experiment.Description, experiment.Status, experiment.IsNewUsersOnly, experiment.Percentage));
        Assert.Equal([(70, "control", 0f), (71, "long", 50.5f)], experiment.Variants.Select(v => (v.Id, v.Name, v.Percentage)));
        var restore = experiment.Variants[0].Parameters[0];
        Assert.Equal(("rateUsCloseButtonDelay", JsonValueKind.Null, true), (restore.Key, restore.Value.ValueKind, restore.UseDefaultValue));
    }

    [Fact]
    public void EvaluatesTheSampleAudience()
    {
        var data = TunekitConfigParser.Parse(TunekitConfigParser.ReadJson(SampleConfig.Json));
        var returning = TestAudience.Of(new() { ["session_number"] = 2 }, new() { ["picture_generated"] = 1 });

        Assert.True(data.Conditions[0].IsFit(returning));
        // The picture count is 1 in both audiences, which isolates the session number: 2 fits and
        // 1 does not.
        Assert.False(data.Conditions[0].IsFit(TestAudience.Of(new() { ["session_number"] = 1 }, new() { ["picture_generated"] = 1 })));
        Assert.True(data.Experiments[0].IsFit(TestAudience.Of()));
    }

    [Fact]
    public void AbsentValuesReadAsJsonNull()
    {
        // The value is removed from a parameter, from a condition's override and from a variant's
        // parameter. Unlike the required fields, its absence there is no error.
        var root = SampleConfig.Node();
        SampleConfig.At(root, "remote_config/parameters/0").AsObject().Remove("value");
        SampleConfig.At(root, "remote_config/parameters/0/conditions/0").AsObject().Remove("value");
        SampleConfig.At(root, "experiments/0/variants/1/parameters/0").AsObject().Remove("value");

        var data = TunekitConfigParser.Parse(ConfigJson.Element(root));

        Assert.Equal(JsonValueKind.Null, data.Parameters[0].DefaultValue.ValueKind);
        Assert.Equal(JsonValueKind.Null, data.Parameters[0].ValuesByConditions[10].Value.ValueKind);
        Assert.Equal(JsonValueKind.Null, data.Experiments[0].Variants[1].Parameters[0].Value.ValueKind);
        // A JSON null default reads as an empty string, not as a null reference.
        Assert.Equal("", data.Parameters[0].SelectedVariant.StringValue);
    }

    [Theory]
    [MemberData(nameof(RequiredFields))]
    public void AMissingRequiredFieldFails(string owner, string field)
    {
        var root = SampleConfig.Node();
        SampleConfig.At(root, owner).AsObject().Remove(field);

        var error = Assert.Throws<InvalidDataException>(() => TunekitConfigParser.Parse(ConfigJson.Element(root)));
        // The message must carry the field name in quotes, which ties the failure to the removed
        // field and not to some other defect.
        Assert.Contains($"\"{field}\"", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void AWrongKindFails(string owner, string field, string json)
    {
        var root = SampleConfig.Node();
        // Parsing the text null gives a null reference, and assigning that stores an explicit JSON
        // null, so the field is present with a wrong kind and not missing.
        var value = JsonNode.Parse(json);
        // When the owner is an array, the field column is an index, as in the row that puts 1 in
        // place of parameter 0; a JsonArray cannot be indexed by a string.
        if (SampleConfig.At(root, owner) is JsonArray array)
            array[int.Parse(field, System.Globalization.CultureInfo.InvariantCulture)] = value;
        else
            SampleConfig.At(root, owner)[field] = value;

        Assert.Throws<InvalidDataException>(() => TunekitConfigParser.Parse(ConfigJson.Element(root)));
    }

    [Fact]
    public void TheErrorNamesThePlace()
    {
        var root = SampleConfig.Node();
        SampleConfig.At(root, "experiments/0/variants/1/parameters/0").AsObject().Remove("key");

        var error = Assert.Throws<InvalidDataException>(() => TunekitConfigParser.Parse(ConfigJson.Element(root)));
        // The message lists the levels from the outside in with zero-based indexes, so this one
        // leads to the second variant of the first experiment.
        Assert.Equal("experiments[0]: variants[1]: parameters[0]: \"key\" is required", error.Message);
    }

    /// <summary>
    /// An array, a string and null are valid JSON, so reading them succeeds and Parse has to reject
    /// the root itself.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("\"config\"")]
    [InlineData("null")]
    public void ARootThatIsNoObjectFails(string json) =>
        Assert.Throws<InvalidDataException>(() => TunekitConfigParser.Parse(JsonElement.Parse(json)));

    [Fact]
    public void AKeyDefinedTwiceFails()
    {
        var root = SampleConfig.Node();
        // Parameter 0 already has this key, and the lookup by key can hold just one parameter per
        // name.
        SampleConfig.At(root, "remote_config/parameters/1")["key"] = "bannerEnabled";

        var error = Assert.Throws<InvalidDataException>(() => TunekitConfigParser.Parse(ConfigJson.Element(root)));
        Assert.Contains("\"bannerEnabled\" is defined twice", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AConditionGivenTwiceInOneParameterFails()
    {
        var root = SampleConfig.Node();
        // The sample already gives parameter 0 a value for condition 10, so the added entry
        // repeats that id.
        SampleConfig.At(root, "remote_config/parameters/0/conditions").AsArray().Add(new JsonObject { ["value"] = 1, ["condition_id"] = 10 });

        Assert.Throws<InvalidDataException>(() => TunekitConfigParser.Parse(ConfigJson.Element(root)));
    }

    /// <summary>
    /// The repeats sit at the root and inside remote_config, so nested objects are covered too. The
    /// cases are raw text because a JsonObject cannot hold a name twice, and ThrowsAny also admits
    /// subclasses of JsonException.
    /// </summary>
    [Theory]
    [InlineData("""{"remote_config": {"parameters": [], "conditions": []}, "experiments": [], "experiments": []}""")]
    [InlineData("""{"remote_config": {"parameters": [], "conditions": [], "parameters": []}, "experiments": []}""")]
    public void APropertyNameGivenTwiceFailsTheRead(string json) =>
        Assert.ThrowsAny<JsonException>(() => TunekitConfigParser.ReadJson(json));

    [Fact]
    public void UnknownFieldsAndANullSegmentValueListAreAccepted()
    {
        var root = SampleConfig.Node();
        SampleConfig.At(root, "remote_config/parameters/0")["extra"] = new JsonArray(1, 2);
        // An explicit null is allowed for a segment's values, whereas leaving the field out or
        // giving the number 2 fails in the theories above.
        SampleConfig.At(root, "remote_config/conditions/0/segments/0")["value"] = null;

        var data = TunekitConfigParser.Parse(ConfigJson.Element(root));

        Assert.Equal(2, data.Parameters.Count);
    }
}
