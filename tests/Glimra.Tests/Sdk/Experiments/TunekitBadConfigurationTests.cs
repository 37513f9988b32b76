/*
 * Puts defective configurations into the cache and activates them, expecting an error from
 * reading, parsing or evaluating. The defects come from a table of labelled texts, made by editing
 * the sample, building small configurations or writing raw text. One theory runs each row in its
 * own scope and then checks that nothing was changed, saved or reported.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using CorvelSdk;
using static Glimra.Tests.Sdk.Experiments.ConfigJson;

namespace Glimra.Tests.Sdk.Experiments;

/// <summary>A cached configuration that cannot be activated fails the activation and is left as it was.</summary>
public sealed class TunekitBadConfigurationTests
{
    public static TheoryData<string, string> BadConfigurations()
    {
        static string Edited(Action<JsonObject> edit)
        {
            var root = SampleConfig.Node();
            edit(root);
            return root.ToJsonString();
        }

        // This configuration is well formed and is used only wrapped in an array, so that row
        // fails on the kind of its root alone.
        var experiment = Config([Parameter("k", 1)], experiments: [Experiment(5, [Variant(51, null, Sets("k", 2))])]);
        // The repeated property is made by text replacement, since a JsonObject cannot hold one
        // name twice. 2147483648 is one above int.MaxValue, and 100 nested arrays exceed the
        // default JSON depth of 64.
        return new()
        {
            { "missing field", Edited(r => SampleConfig.At(r, "experiments/0").AsObject().Remove("variants")) },
            { "wrong kind", Edited(r => SampleConfig.At(r, "remote_config/parameters/0")["id"] = "1") },
            { "unknown status", Edited(r => SampleConfig.At(r, "experiments/0")["status"] = "paused") },
            { "key defined twice", Edited(r => SampleConfig.At(r, "remote_config/parameters/1")["key"] = "bannerEnabled") },
            { "condition repeated in a parameter", Edited(r => SampleConfig.At(r, "remote_config/parameters/0/conditions").AsArray().Add(new JsonObject { ["value"] = 1, ["condition_id"] = 10 })) },
            { "property name repeated", SampleConfig.Json.Replace("\"served_by\": \"studio\"", "\"experiments\": []", StringComparison.Ordinal) },
            { "null among a segment's values", Config([Parameter("k", 1, (1, 2))], [Condition(1, 1, [Segment("string", "os", "=", ["linux", null])])]).ToJsonString() },
            { "version component of 2^31", Config([Parameter("k", 1, (1, 2))], [Condition(1, 1, [Segment("version", "app_version", ">", ["2147483648.0"])])]).ToJsonString() },
            { "experiment without variants", Config(experiments: [Experiment(5, [])]).ToJsonString() },
            { "array", "[" + experiment.ToJsonString() + "]" },
            { "not JSON", "{\"remote_config\": {\"parameters\": [" },
            { "nested too deep", new string('[', 100) + new string(']', 100) },
        };
    }

    [Theory]
    [MemberData(nameof(BadConfigurations))]
    public void TheActivationFailsAndTheCacheStaysAsItWas(string what, string cached)
    {
        using var scope = new TunekitScope(new ScriptedRandom(10, 0));
        scope.Initialize();

        scope.SetCache(cached, TimeSpan.Zero);

        var error = Record.Exception(() => scope.Host.RunUntil(Tunekit.Activate()));
        // Gives a delayed preference write time to happen, so that the missing key below proves
        // something.
        scope.Host.Advance(TimeSpan.FromSeconds(1));

        // Both types are accepted because malformed text fails in the JSON reader, while
        // well-formed text with wrong content fails later.
        Assert.True(error is InvalidDataException or JsonException, $"{what}: {error}");
        Assert.Equal(cached, scope.Cache);
        Assert.False(scope.Preferences.HasKey(TunekitScope.SavedVariantsKey));
        Assert.Empty(scope.ConfigService.Requests);
    }
}
