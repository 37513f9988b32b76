/*
 * Resolves small hand-built configurations with TunekitResolution.Resolve and checks the order in
 * which values are overridden and how the resulting config answers by key.
 */
using CorvelSdk;
using static Glimra.Tests.Sdk.Experiments.ConfigJson;

namespace Glimra.Tests.Sdk.Experiments;

public class TunekitResolutionTests
{
    [Fact]
    public void ConditionsAreResolvedBeforeExperimentsAndTheConfigAnswersByKey()
    {
        // The condition turns color to yellow and size from 1 to 2; variant 11 then sets size to
        // 3. In the opposite order size would end as 2.
        var config = Config(
            [Parameter("color", "red", (1, "yellow")), Parameter("size", 1, (1, 2))],
            [Condition(1, 1)],
            [Experiment(5, [Variant(11, null, Sets("size", 3))])]);

        var (activated, newVariants) = TunekitResolution.Resolve(Element(config), TestAudience.Of(), new MemoryExperimentStore(), new ScriptedRandom(1, 0));

        Assert.Equal("yellow", activated.GetValue("color").StringValue);
        Assert.Equal(3, activated.GetValue("size").LongValue);
        Assert.Same(activated.GetValue("color"), activated.GetValue("color"));
        // The store starts empty, so the assignment of experiment 5 to variant 11 is reported as
        // new.
        Assert.Equal([new(5, 11)], newVariants);
    }

    [Fact]
    public void AnUnknownKeyIsAbsentAndAnswersZero()
    {
        // Keys are case-sensitive: "Color" exists although its value is null, while "color" is
        // unknown and gets a new zero value on each call.
        var (activated, _) = TunekitResolution.Resolve(Element(Config([Parameter("Color", null)])), TestAudience.Of(), new MemoryExperimentStore(), new ScriptedRandom());

        Assert.True(activated.HasValue("Color"));
        Assert.False(activated.HasValue("color"));
        Assert.Equal(0, activated.GetValue("color").Value);
        Assert.Equal("0", activated.GetValue("color").StringValue);
        Assert.NotSame(activated.GetValue("color"), activated.GetValue("color"));
        // a key the remote side defines wins even with a null value
        Assert.Equal("", activated.GetValue("Color").StringValue);
    }
}
