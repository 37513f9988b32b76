/*
 * Drives whole activations of a cached configuration: values are picked by condition, experiment
 * variants are drawn, and new ones are reported to a loopback service and saved once the report
 * succeeds. A typical test opens a TunekitScope with scripted random numbers, initializes it, sets
 * the cache and then activates. Time is virtual and moves through the scope's host, so a delayed
 * write to the preferences shows up only after a test advances it. NextRun simulates a later run
 * that starts from what the earlier one stored.
 */
using System.Text.Json.Nodes;
using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.Testing;
using static Glimra.Tests.Sdk.Experiments.ConfigJson;

namespace Glimra.Tests.Sdk.Experiments;

public sealed class TunekitActivateTests
{
    /// <summary>
    /// Each experiment that draws takes two numbers, first for the variant and then for
    /// participation. 10 picks 51 in experiment 5 and 0.5 is under its 80 % share; 90 picks 62 in
    /// experiment 6 and 0.1 is under 100 %. Reordering the experiments would change these outcomes.
    /// </summary>
    private static ScriptedRandom Draws() => new(10, 0.5f, 90, 0.1f);

    /// <summary>
    /// The experiments set different parameters, color and size, so a test can tell from the values
    /// alone which of them took effect.
    /// </summary>
    private static JsonObject TwoExperiments(double secondPercentage = 100, bool newUsersOnly = false) => Config(
        [Parameter("color", "red"), Parameter("size", 1)],
        experiments:
        [
            Experiment(5, [Variant(51, 50, Sets("color", "blue")), Variant(52, 50, Sets("color", "green"))], percentage: 80),
            Experiment(6, [Variant(61, null, Sets("size", 2)), Variant(62, null, Sets("size", 3))], percentage: secondPercentage, newUsersOnly: newUsersOnly),
        ]);

    /// <summary>
    /// Runs the host until the activation task ends, so a failed activation throws here, which the
    /// Throws assertions rely on.
    /// </summary>
    private static TunekitConfig Activate(TunekitScope scope) => scope.Host.RunUntil(Tunekit.Activate());

    [Fact]
    public void ConditionsSelectValuesFromDeviceAndUserPropertiesAndEventCounters()
    {
        using var scope = new TunekitScope(Draws());
        scope.Initialize();
        Corvel.UserProps.SetUserProperty("session_number", 4);
        Corvel.UserProps.SetUserProperty("af_media_source", "Organic");
        Corvel.UserProps.TrackEvent("picture_generated");
        Corvel.UserProps.TrackEvent("picture_generated");
        // The first number is the id that parameters refer to. Condition 2 needs its segments and
        // both event rules to hold: session 4 is above 3, two tracked pictures reach the count of
        // 2, and share was not tracked. The lower-case organ has to match Organic, so contains
        // ignores case.
        var conditions = new JsonArray(
            Condition(1, 9, [Segment("version", "app_version", ">=", ["2.5"])]),
            Condition(2, 8, [Segment("string", "geo_city", "=", ["leipzig"]), Segment("string", "device_locale", "!=", ["en"]),
                Segment("numeric", "session_number", ">", [3]), Segment("string", "af_media_source", "contains", ["organ"])],
                [Event("picture_generated", ">=", 2), Event("share", "not_set", 0)]),
            Condition(3, 7, [Segment("string", "idfa", "set", null)]),
            Condition(4, 6, [Segment("version", "app_version", "<", ["2.4.1"])]));
        scope.SetCache(Config(
            [Parameter("a", "default", (1, "new app"), (2, "engaged")), Parameter("b", "default", (4, "old app"), (3, "any")), Parameter("c", "default", (4, "old app"))],
            conditions), TimeSpan.Zero);

        var config = Activate(scope);

        // Parameter a passes over the unmet condition 1 and takes condition 2. Parameter b passes
        // over condition 4, although it is listed first, and c has nothing but that condition, so
        // it keeps its default.
        Assert.Equal(("engaged", "any", "default"), (config.GetValue("a").StringValue, config.GetValue("b").StringValue, config.GetValue("c").StringValue));
        Assert.Empty(scope.ConfigService.Requests);
    }

    [Fact]
    public void NewVariantsAreReportedAndSavedOnlyAfterTheReportSucceeded()
    {
        using var scope = new TunekitScope(Draws());
        scope.Initialize();
        scope.SetCache(TwoExperiments(), TimeSpan.Zero);

        var config = Activate(scope);

        Assert.Equal(("blue", 3L), (config.GetValue("color").StringValue, config.GetValue("size").LongValue));
        var report = Assert.Single(scope.ConfigService.Requests);
        Assert.Equal(("POST", "/api/v1.0/experiment-variant"), (report.Method, report.Target));
        Assert.Equal("Bearer " + SdkScope.Token, report.Header("Authorization"));
        Assert.Equal(
            $"{{\"idfa\":\"ad-5e2f\",\"idfv\":\"device-7d1c\",\"idfm\":\"{Corvel.DeviceProps.GetIDFM()}\",\"variants\":[{{\"experiment_id\":5,\"variant_id\":51}},{{\"experiment_id\":6,\"variant_id\":62}}]}}",
            report.BodyText);
        // The decision is readable in memory at once, while the preferences are written later;
        // after 550 ms of virtual time one JSON object holds both decisions.
        Assert.Equal(51, TunekitStorage.GetSavedVariantId(5));
        Assert.False(scope.Preferences.HasKey(TunekitScope.SavedVariantsKey));
        scope.Host.Advance(TimeSpan.FromMilliseconds(550));
        Assert.Equal("{\"5\":51,\"6\":62}", scope.Preferences.GetString(TunekitScope.SavedVariantsKey));
    }

    [Fact]
    public void ALaterRunAppliesTheSavedVariantsWithoutDrawingOrReporting()
    {
        var random = Draws();
        using var scope = new TunekitScope(random);
        scope.Initialize();
        scope.SetCache(TwoExperiments(), TimeSpan.Zero);
        Activate(scope);
        // The delayed write must reach the preferences before the next run, which has only the
        // stored decisions to go by.
        scope.Host.Advance(TimeSpan.FromSeconds(1));
        var drawsSoFar = random.Requests.Count;

        scope.NextRun();
        var config = Activate(scope);

        Assert.Equal(("blue", 3L), (config.GetValue("color").StringValue, config.GetValue("size").LongValue));
        Assert.Equal(drawsSoFar, random.Requests.Count);
        Assert.Single(scope.ConfigService.Requests);
    }

    [Fact]
    public void AFailedReportKeepsTheDrawForThisRunButSavesNothing()
    {
        using var scope = new TunekitScope(Draws());
        using var log = Log.Capture();
        scope.Initialize();
        scope.SetCache(TwoExperiments(), TimeSpan.Zero);
        scope.ConfigService.DefaultResponse = LoopbackResponse.Json("{\"error\":\"busy\"}", 500);

        var config = Activate(scope);
        // Waiting past the delay of the preference write gives the missing key below its meaning;
        // without the wait it would be missing after a successful report too.
        scope.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal("blue", config.GetValue("color").StringValue);
        Assert.True(log.Contains(LogLevel.Error, "HTTP/1.1 500 Internal Server Error"));
        Assert.Equal(0, TunekitStorage.GetSavedVariantId(5));
        Assert.False(scope.Preferences.HasKey(TunekitScope.SavedVariantsKey));
    }

    [Fact]
    public void AReportLaterThanTheStartUpWaitKeepsTheDrawAndSavesItOnceItSucceeds()
    {
        using var scope = new TunekitScope(Draws());
        using var log = Log.Capture();
        scope.Initialize();
        scope.SetCache(TwoExperiments(), TimeSpan.Zero);
        var answer = new TaskCompletionSource();
        // The gate holds the answer back until the test completes the task, so the report is still
        // pending when the start-up wait runs out.
        scope.ConfigService.DefaultResponse = LoopbackResponse.Empty() with { Gate = answer.Task };
        var started = scope.Now;

        var activation = Tunekit.Activate();
        scope.Host.RunPastHungWork(() => activation.IsCompleted, TimeSpan.FromSeconds(30));
        var waited = scope.Now - started;
        var config = scope.Host.RunUntil(activation);
        // This has to be read before the answer is released, to show that a report without an
        // answer has saved nothing yet.
        var savedBeforeTheAnswer = TunekitStorage.GetSavedVariantId(5);
        // From here virtual time stands still while the answer travels: the request's own time-out must not overtake it.
        answer.SetResult();
        scope.Host.RunUntil(() => TunekitStorage.GetSavedVariantId(5) != 0, TimeSpan.FromSeconds(30));

        Assert.Equal("blue", config.GetValue("color").StringValue);
        Assert.InRange(waited, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3.1));
        Assert.True(log.Contains(LogLevel.Information, "Experiment variants: the report had no answer within 3 s"));
        Assert.Equal((0, 51, 62), (savedBeforeTheAnswer, TunekitStorage.GetSavedVariantId(5), TunekitStorage.GetSavedVariantId(6)));
    }

    [Fact]
    public void AReportWhoseAnswerIsNotAnObjectCountsAsFailed()
    {
        using var scope = new TunekitScope(Draws());
        scope.Initialize();
        scope.SetCache(TwoExperiments(), TimeSpan.Zero);
        // The body is valid JSON but an array, and that is enough to keep the variants unsaved.
        scope.ConfigService.DefaultResponse = LoopbackResponse.Json("[]");

        Activate(scope);
        scope.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.False(scope.Preferences.HasKey(TunekitScope.SavedVariantsKey));
    }

    [Fact]
    public void ALostParticipationDrawIsStoredAndNothingIsReported()
    {
        using var scope = new TunekitScope(Draws());
        scope.Initialize();
        // the participation draw of experiment 5 (0.5) is below its share (80 %): it enrols; experiment 6 (10 %) is lost at 0.1
        scope.SetCache(TwoExperiments(secondPercentage: 10), TimeSpan.Zero);

        Activate(scope);
        scope.Host.Advance(TimeSpan.FromSeconds(1));

        // The draw of 0.1 equals the 10 % share and loses, so enrolling takes a draw strictly
        // below the share. The loss is stored under its own key, apart from the saved variants.
        Assert.Equal("{\"6\":true}", scope.Preferences.GetString(TunekitScope.SkippedKey));
        Assert.Equal("{\"5\":51}", scope.Preferences.GetString(TunekitScope.SavedVariantsKey));
        Assert.Contains("\"variants\":[{\"experiment_id\":5,\"variant_id\":51}]", scope.ConfigService.Requests[0].BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public void AnActivationWithoutNewVariantsSendsNoReport()
    {
        using var scope = new TunekitScope(Draws());
        scope.Initialize();
        // The sole variant would turn color blue, but an experiment with status collecting takes
        // in no new participants, so red stays and there is nothing to report.
        scope.SetCache(Config([Parameter("color", "red")], experiments: [Experiment(5, [Variant(51, null, Sets("color", "blue"))], status: "collecting")]), TimeSpan.Zero);

        Assert.Equal("red", Activate(scope).GetValue("color").StringValue);
        Assert.Empty(scope.ConfigService.Requests);
    }

    [Fact]
    public void NewUsersOnlyExperimentsEnrolOnTheFirstLaunchOnly()
    {
        using var scope = new TunekitScope(Draws());
        // The stored flag has to exist before Initialize, which decides from it whether this is a
        // first launch.
        scope.Preferences.SetInt(TunekitScope.FirstLaunchKey, 1);
        scope.Initialize();
        scope.SetCache(TwoExperiments(newUsersOnly: true), TimeSpan.Zero);

        var config = Activate(scope);

        Assert.False(TunekitStorage.IsFirstLaunch);
        Assert.Equal(1L, config.GetValue("size").LongValue);
        Assert.Contains("\"variants\":[{\"experiment_id\":5,\"variant_id\":51}]", scope.ConfigService.Requests[0].BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public void TheFirstInitializeOfAnInstallRecordsTheFirstLaunch()
    {
        using var scope = new TunekitScope(Draws());
        scope.Initialize();

        // Initialize writes the flag when it finds none, yet the current run still counts as the
        // first; the next run finds the flag and does not.
        Assert.True(TunekitStorage.IsFirstLaunch);
        Assert.Equal(1, scope.Preferences.GetInt(TunekitScope.FirstLaunchKey));
        scope.NextRun();
        Assert.False(TunekitStorage.IsFirstLaunch);
    }

    [Theory]
    [InlineData("", "{}")]
    [InlineData("not json", "{\"5\":true}")]
    [InlineData("{\"5\":51,\"x\":3,\"6\":\"62\",\"7\":1.5,\"8\":71}", "[true]")]
    public void StoredDecisionsThatCannotBeReadStartEmpty(string savedVariants, string skipped)
    {
        using var scope = new TunekitScope(Draws());
        scope.Preferences.SetString(TunekitScope.SavedVariantsKey, savedVariants);
        scope.Preferences.SetString(TunekitScope.SkippedKey, skipped);

        scope.Initialize();

        // In the third case entry 5 is a whole number and is read as 51, while the text under 6
        // and the fraction under 7 are dropped without losing the rest. Experiment 9 has no entry,
        // which also gives 0.
        Assert.Equal((savedVariants.StartsWith('{') ? 51 : 0, 0, 0, 0), (TunekitStorage.GetSavedVariantId(5), TunekitStorage.GetSavedVariantId(6), TunekitStorage.GetSavedVariantId(7), TunekitStorage.GetSavedVariantId(9)));
        // The two stores are read independently: the second case has unreadable variants but a
        // usable skip entry for 5.
        Assert.Equal(skipped == "{\"5\":true}", TunekitStorage.IsExperimentSkipped(5));
    }

    [Fact]
    public void WithoutTheSdkCoreAnActivationFailsOnceItConsultsAnExperimentOrARule()
    {
        using var scope = new TunekitScope(Draws());
        // Initializes Tunekit alone, without the scope's Initialize, so the core stays
        // uninitialized. The first configuration still activates because it has no experiment or
        // condition to consult.
        Tunekit.Initialize();
        scope.SetCache(Config([Parameter("color", "red")]), TimeSpan.Zero);
        Assert.Equal("red", Activate(scope).GetValue("color").StringValue);

        scope.SetCache(TwoExperiments(), TimeSpan.Zero);
        Assert.Throws<InvalidOperationException>(() => Activate(scope));
        scope.SetCache(Config([Parameter("color", "red", (1, "x"))], [Condition(1, 1, [Segment("string", "os", "set", null)])]), TimeSpan.Zero);
        Assert.Equal("Tunekit require CorvelSdk initialization", Assert.Throws<InvalidOperationException>(() => Activate(scope)).Message);
    }

    [Fact]
    public void ActivatingWithoutACacheFails()
    {
        using var scope = new TunekitScope(Draws());
        scope.Initialize();

        Assert.Equal("Config cache is empty", Assert.Throws<InvalidOperationException>(() => Activate(scope)).Message);
    }
}
