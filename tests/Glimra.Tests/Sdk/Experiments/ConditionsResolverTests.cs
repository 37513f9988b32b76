/*
 * Checks which value ConditionsResolver selects for a parameter when several conditions may hold.
 * Resolve builds the JSON with ConfigJson, parses it with TunekitConfigParser and runs the
 * resolver, which writes its choice into SelectedVariant of the parsed parameters. The tests then
 * read that choice from the returned data by parameter key.
 */
using System.Text.Json.Nodes;
using CorvelSdk;
using static Glimra.Tests.Sdk.Experiments.ConfigJson;

namespace Glimra.Tests.Sdk.Experiments;

public class ConditionsResolverTests
{
    /// <summary>
    /// Holds for the default audience, whose os is android. A new array is built per call because a
    /// JsonNode can have only one parent.
    /// </summary>
    private static JsonArray Holds() => [Segment("string", "os", "=", ["android"])];

    private static JsonArray Fails() => [Segment("string", "os", "=", ["ios"])];

    private static TunekitConfigData Resolve(JsonArray parameters, JsonArray conditions, IAudience? audience = null)
    {
        var data = TunekitConfigParser.Parse(Element(Config(parameters, conditions)));
        new ConditionsResolver(data.Conditions).ResolveConditions(data.Parameters, audience ?? TestAudience.Of());
        return data;
    }

    private static string Selected(TunekitConfigData data, string key) => data.ParametersByKey[key].SelectedVariant.StringValue;

    [Fact]
    public void TheHighestPriorityConditionThatHoldsWins()
    {
        // A larger number means higher priority: 20 fails, so 10 wins over 5.
        var data = Resolve(
            [Parameter("k", "default", (1, "five"), (2, "ten"), (3, "twenty"))],
            [Condition(1, 5, Holds()), Condition(2, 10, Holds()), Condition(3, 20, Fails())]);

        Assert.Equal("ten", Selected(data, "k"));
    }

    [Fact]
    public void WithoutAConditionThatHoldsTheDefaultStays()
    {
        // Three ways to keep the default: "k" has a value only for the failing condition, "plain"
        // has no conditional values, and "orphan" names condition 99, which the configuration
        // lacks.
        var data = Resolve(
            [Parameter("k", 3, (1, 4)), Parameter("plain", "x"), Parameter("orphan", "y", (99, "z"))],
            [Condition(1, 1, Fails()), Condition(2, 1)]);

        Assert.Equal(3, data.ParametersByKey["k"].SelectedVariant.LongValue);
        Assert.Equal("x", Selected(data, "plain"));
        Assert.Equal("y", Selected(data, "orphan"));
    }

    [Fact]
    public void EqualPrioritiesKeepConfigurationOrder()
    {
        // The order of the condition list breaks the tie, not the ids or the order of the
        // parameter's values: here condition 2 is listed first, so "two" wins.
        var first = Resolve([Parameter("k", "d", (1, "one"), (2, "two"))], [Condition(2, 7), Condition(1, 7)]);
        var second = Resolve([Parameter("k", "d", (2, "two"), (1, "one"))], [Condition(1, 7), Condition(2, 7)]);

        Assert.Equal("two", Selected(first, "k"));
        Assert.Equal("one", Selected(second, "k"));
    }

    [Fact]
    public void AllSegmentsAndPerformedEventsMustHold()
    {
        // Condition 1 needs more than 2 shares, so a count of 2 falls through to condition 2 and a
        // count of 3 selects "sharer".
        var conditions = new JsonArray(
            Condition(1, 3, [Segment("string", "os", "=", ["android"])], [Event("share", ">", 2)]),
            Condition(2, 2, [Segment("numeric", "session_number", ">=", [2])]));
        var parameters = new JsonArray(Parameter("k", "none", (1, "sharer"), (2, "returning")));

        // Config attaches the arrays to a new parent, so they are cloned for all but the last use.
        Assert.Equal("returning", Selected(Resolve(parameters.DeepClone().AsArray(), conditions.DeepClone().AsArray(),
            TestAudience.Of(new() { ["session_number"] = 2 }, new() { ["share"] = 2 })), "k"));
        Assert.Equal("sharer", Selected(Resolve(parameters.DeepClone().AsArray(), conditions.DeepClone().AsArray(),
            TestAudience.Of(new() { ["session_number"] = 2 }, new() { ["share"] = 3 })), "k"));
        Assert.Equal("none", Selected(Resolve(parameters, conditions, TestAudience.Of()), "k"));
    }

    /// <summary>
    /// Condition 1 would come first by priority, 9 over 1; having no value for it in "k" is what
    /// keeps it out.
    /// </summary>
    [Fact]
    public void ConditionsAParameterHasNoValueForAreNotEvaluated()
    {
        // condition 1 would raise (null among its values) if it were tested
        var data = Resolve(
            [Parameter("k", "d", (2, "two"))],
            [Condition(1, 9, [Segment("string", "os", "=", ["android", null])]), Condition(2, 1)]);

        Assert.Equal("two", Selected(data, "k"));
    }

    /// <summary>
    /// A JSON null is a real selected value and must not fall back to "d".
    /// </summary>
    [Fact]
    public void AConditionalValueCanBeJsonNull()
    {
        var data = Resolve([Parameter("k", "d", (1, null))], [Condition(1, 1)]);

        Assert.Equal(System.Text.Json.JsonValueKind.Null, ((System.Text.Json.JsonElement)data.ParametersByKey["k"].SelectedVariant.Value!).ValueKind);
    }
}
