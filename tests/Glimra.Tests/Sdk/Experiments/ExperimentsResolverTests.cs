/*
 * Checks how ExperimentsResolver enrols a user and lays the chosen variant's values over the
 * parameters. Resolve parses a configuration, runs the resolver with the in-memory store and a
 * scripted random source, and returns the changed data with the new assignments, experiment id to
 * variant id. An enrolment draws the variant first and the participation second, so scripted
 * numbers must follow that order. ScriptedRandom throws when its numbers run out, which makes an
 * empty script a check that nothing is drawn.
 */
using System.Text.Json.Nodes;
using CorvelSdk;
using static Glimra.Tests.Sdk.Experiments.ConfigJson;

namespace Glimra.Tests.Sdk.Experiments;

public class ExperimentsResolverTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the store starts empty,
    /// while several Resolve calls within one test share it.
    /// </summary>
    private readonly MemoryExperimentStore _store = new();

    private static JsonArray Parameters() => [Parameter("color", "red"), Parameter("size", 1), Parameter("speed", 5)];

    /// <summary>
    /// A variant draw of up to 50 picks arm 11, a higher one arm 12.
    /// </summary>
    private static JsonArray TwoArms(string key = "color") => [Variant(11, 50, Sets(key, "blue")), Variant(12, 50, Sets(key, "green"))];

    /// <summary>
    /// Conditions are not resolved here, so parameters start from their defaults. The returned
    /// assignments hold new enrolments only; a variant applied from the store is not listed.
    /// </summary>
    private (TunekitConfigData Data, OrderedDictionary<int, int> Assigned) Resolve(JsonArray experiments, IUniformRandom random, IAudience? audience = null, JsonArray? parameters = null)
    {
        var data = TunekitConfigParser.Parse(Element(Config(parameters ?? Parameters(), experiments: experiments)));
        var assigned = new ExperimentsResolver(data.Experiments, _store, random).ResolveExperiments(data.ParametersByKey, audience ?? TestAudience.Of());
        return (data, assigned);
    }

    private static string Value(TunekitConfigData data, string key) => data.ParametersByKey[key].SelectedVariant.StringValue;

    [Fact]
    public void ANewEnrolmentDrawsTheVariantThenTheParticipation()
    {
        // 70 lies past the first arm's 50 and picks variant 12; 0.29 is below the share of 30 /
        // 100 = 0.3, so the user takes part.
        var random = new ScriptedRandom(70, 0.29f);

        var (data, assigned) = Resolve([Experiment(5, TwoArms(), percentage: 30)], random);

        Assert.Equal([(0f, 100f), (0f, 1f)], random.Requests);
        Assert.Equal([new(5, 12)], assigned);
        Assert.Equal("green", Value(data, "color"));
        Assert.Empty(_store.Skipped);
    }

    /// <summary>
    /// The draw must be strictly below the share: 0.3 against 30 percent loses, and so does 0
    /// against 0 percent, which therefore admits nobody.
    /// </summary>
    [Theory]
    [InlineData(30, 0.3f)]
    [InlineData(0, 0f)]
    public void ALostParticipationDrawIsStoredAsSkippedForGood(double percentage, float participation)
    {
        var (data, assigned) = Resolve([Experiment(5, TwoArms(), percentage: percentage)], new ScriptedRandom(10, participation));
        // The second run offers 100 percent but has no scripted draws, so the stored skip must
        // rule the experiment out before the random source is asked.
        var again = new ScriptedRandom();
        var (_, later) = Resolve([Experiment(5, TwoArms(), percentage: 100)], again);

        Assert.Empty(assigned);
        Assert.Equal("red", Value(data, "color"));
        Assert.True(_store.Skipped[5]);
        Assert.Empty(later);
        Assert.Empty(again.Requests);
    }

    [Fact]
    public void ASavedVariantIsAppliedWhateverTheAudienceNewUsersRuleShareOrClaimedKeys()
    {
        _store.Saved[6] = 22;
        // Experiment 6 fails all the rules for a new enrolment: wrong status, 0 percent, new users
        // only without a first launch, an ios audience, and "color" already claimed by experiment
        // 5. Its saved variant 22 still applies and, coming later in the list, overwrites the
        // "blue" of experiment 5. The two scripted draws serve experiment 5 alone.
        var experiments = new JsonArray(
            Experiment(5, TwoArms()),
            Experiment(6, [Variant(21, 50, Sets("color", "black")), Variant(22, 50, Sets("color", "white"))],
                status: "collecting", percentage: 0, newUsersOnly: true, segments: [Segment("string", "os", "=", ["ios"])]));

        var (data, assigned) = Resolve(experiments, new ScriptedRandom(1, 0));

        Assert.Equal([new(5, 11)], assigned);
        Assert.Equal("white", Value(data, "color"));
    }

    /// <summary>
    /// "skipped" is the experiment's own status here, not the mark in the store. Id 99 matches
    /// neither arm. In both cases the saved id stays as it is and no new variant is drawn in its
    /// place.
    /// </summary>
    [Theory]
    [InlineData("skipped", 11)]
    [InlineData("running", 99)]
    public void ASavedVariantIsNotAppliedWhenTheExperimentIsSkippedOrTheVariantIsGone(string status, int savedId)
    {
        _store.Saved[5] = savedId;
        var random = new ScriptedRandom();

        var (data, assigned) = Resolve([Experiment(5, TwoArms(), status: status)], random);

        Assert.Equal("red", Value(data, "color"));
        Assert.Empty(assigned);
        Assert.Empty(random.Requests);
        Assert.Empty(_store.Skipped);
        Assert.Equal(savedId, _store.Saved[5]);
    }

    /// <summary>
    /// The first four rows break one requirement at a time (status twice, first launch, audience)
    /// and the last meets them all. A refusal is not stored as skipped, so a later run can still
    /// enrol the user.
    /// </summary>
    [Theory]
    [InlineData("collecting", false, false, true)]
    [InlineData("skipped", false, false, true)]
    [InlineData("running", true, false, true)]
    [InlineData("running", false, false, false)]
    [InlineData("running", true, true, true)]
    public void OnlyRunningExperimentsOfAFittingAudienceEnrolNewUsers(string status, bool newUsersOnly, bool firstLaunch, bool audienceHolds)
    {
        _store.IsFirstLaunch = firstLaunch;
        var random = new ScriptedRandom(10, 0);
        var segments = new JsonArray(Segment("string", "os", "=", [audienceHolds ? "android" : "ios"]));
        var enrols = status == "running" && (!newUsersOnly || firstLaunch) && audienceHolds;

        var (data, assigned) = Resolve([Experiment(5, TwoArms(), status: status, newUsersOnly: newUsersOnly, segments: segments)], random);

        Assert.Equal(enrols, assigned.Count == 1);
        Assert.Equal(enrols ? "blue" : "red", Value(data, "color"));
        Assert.Empty(_store.Skipped);
    }

    [Fact]
    public void TheFirstExperimentToEnrolClaimsItsKeys()
    {
        // Experiment 1 uses 10 and 0, experiment 2 only the next 10, and experiment 3 the last
        // two. Experiment 2 is dropped as a whole, so its "size" stays unclaimed and experiment 3
        // can set it.
        var random = new ScriptedRandom(10, 0, 10, 10, 0);
        var experiments = new JsonArray(
            Experiment(1, TwoArms()),
            Experiment(2, [Variant(21, null, Sets("size", 2), Sets("color", "pink"))]),
            Experiment(3, [Variant(31, null, Sets("size", 3))]));

        var (data, assigned) = Resolve(experiments, random);

        // the second draws its variant, finds "color" claimed and is passed over unstored
        Assert.Equal([new(1, 11), new(3, 31)], assigned);
        Assert.Equal(5, random.Requests.Count);
        Assert.Empty(_store.Skipped);
        Assert.Equal(("blue", "3"), (Value(data, "color"), Value(data, "size")));
    }

    [Fact]
    public void UseDefaultValueRestoresTheDefaultOverAConditionalValue()
    {
        var parameters = new JsonArray(Parameter("color", "red", (1, "yellow")), Parameter("size", 1, (1, 9)));
        // Condition 1 has no segments and therefore holds, which gives "yellow" and 9. The
        // experiment then puts "color" back to "red", leaves "size" alone and does not add the key
        // "unknown" to the parameters.
        var config = Config(parameters, [Condition(1, 1)], [Experiment(5, [Variant(11, null, Sets("color", "ignored", useDefaultValue: true), Sets("unknown", 1))])]);
        var data = TunekitConfigParser.Parse(Element(config));
        // Conditions are resolved first because the experiment's result must replace the
        // conditional value.
        new ConditionsResolver(data.Conditions).ResolveConditions(data.Parameters, TestAudience.Of());

        new ExperimentsResolver(data.Experiments, _store, new ScriptedRandom(50, 0)).ResolveExperiments(data.ParametersByKey, TestAudience.Of());

        Assert.Equal("red", Value(data, "color"));
        Assert.Equal("9", Value(data, "size"));
        Assert.False(data.ParametersByKey.ContainsKey("unknown"));
    }

    [Fact]
    public void AssignmentsComeInExperimentOrder()
    {
        // The ids are deliberately unsorted, and the keys differ so that no experiment blocks
        // another. Two draws for each of the three make six zeros.
        var experiments = new JsonArray(
            Experiment(30, [Variant(1, null, Sets("speed", 1))]),
            Experiment(10, [Variant(2, null, Sets("size", 2))]),
            Experiment(20, [Variant(3, null, Sets("color", "x"))]));

        var (_, assigned) = Resolve(experiments, new ScriptedRandom(0, 0, 0, 0, 0, 0));

        Assert.Equal([30, 10, 20], assigned.Keys);
    }

    /// <summary>
    /// Arms without a share split what is left of 100 evenly: {50, 0, 0} gives 50, 25 and 25, with
    /// upper bounds 50, 75 and 100. A bound belongs to its own arm, so 75 picks 12 and 75.01 picks
    /// 13. With {30, 30} the draw of 80 lies beyond the total of 60 and goes to the last arm.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50.0, 0, 0 }, 60f, 12)]
    [InlineData(new[] { 50.0, 0, 0 }, 75f, 12)]
    [InlineData(new[] { 50.0, 0, 0 }, 75.01f, 13)]
    [InlineData(new[] { 50.0, 0, 0 }, 50f, 11)]
    [InlineData(new[] { 30.0, 30 }, 80f, 12)]
    [InlineData(new[] { 30.0, 30 }, 0f, 11)]
    [InlineData(new[] { 0.0, 0, 0, 0 }, 100f, 14)]
    [InlineData(new[] { 0.0, 0, 0, 0 }, 25.5f, 12)]
    public void ChooseVariantWeighsTheArms(double[] percentages, float draw, int chosen)
    {
        // A zero at an odd index is written as null, so the rows cover both spellings of an unset
        // share: in {50, 0, 0} arm 12 gets null and arm 13 gets 0.
        var variants = new JsonArray([.. percentages.Select((p, i) => (JsonNode)Variant(11 + i, p == 0 && i % 2 == 1 ? null : p))]);
        var data = TunekitConfigParser.Parse(Element(Config(experiments: [Experiment(5, variants)])));

        var variant = new ExperimentsResolver(data.Experiments, _store, new ScriptedRandom(draw)).ChooseVariant(data.Experiments[0]);

        Assert.Equal(chosen, variant.Id);
    }

    [Fact]
    public void DrawingForAnExperimentWithoutVariantsRaises()
    {
        // An experiment that does not enrol may have no variants; only choosing among none raises.
        Resolve([Experiment(4, [], status: "collecting")], new ScriptedRandom());

        Assert.Throws<InvalidDataException>(() => Resolve([Experiment(5, [])], new ScriptedRandom(10, 0)));
    }
}
