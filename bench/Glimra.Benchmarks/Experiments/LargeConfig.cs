/*
 * Builds the JSON text of a synthetic remote configuration, which the activation benchmark then
 * resolves. Build makes conditions first, then parameters whose conditional values point at those
 * conditions by id, then experiments whose arms override parameters by key. One seeded generator
 * runs through all three steps and through Audience, so the order of the draws is part of the
 * result. Key gives parameters and arms the same names, which is what ties them together.
 */
using System.Text.Json.Nodes;

namespace Glimra.Benchmarks.Experiments;

/// <summary>
/// A configuration of the size a busy app ships: parameters with a few conditional values each,
/// conditions of several segments of every type and an event rule, experiments of two or three arms.
/// </summary>
public static class LargeConfig
{
    /// <summary>
    /// Experiment e overrides the parameters 2e and 2e + 1, so parameters must be at least twice
    /// experiments for each arm to name an existing key; 50 experiments use the keys 0 to 99.
    /// </summary>
    public static string Build(int parameters, int conditions, int experiments, int seed = 7)
    {
        // The same seed and sizes give the same text, so runs compare like with like. A draw added
        // or moved shifts all later ones.
        var random = new Random(seed);
        var conditionList = new JsonArray();
        // Ids start at 1 while names start at 0. Event names repeat after twelve: condition 13
        // asks about event_1.
        for (var c = 0; c < conditions; c++)
            conditionList.Add(new JsonObject
            {
                ["id"] = c + 1,
                ["name"] = $"condition {c}",
                ["priority"] = random.Next(0, 20),
                ["segments"] = Audience(random, c),
                ["performed_events"] = new JsonArray(new JsonObject
                {
                    ["id"] = c,
                    ["name"] = $"event_{c % 12}",
                    ["count"] = random.Next(0, 5),
                    ["condition"] = random.Next(2) == 0 ? ">=" : "not_set",
                }),
            });

        var parameterList = new JsonArray();
        for (var p = 0; p < parameters; p++)
        {
            var values = new JsonArray();
            // Draws zero to two condition ids from 1 to conditions, matching the ids given above.
            // Distinct drops a repeated draw, so a parameter never lists the same condition twice.
            foreach (var conditionId in Enumerable.Range(0, random.Next(0, 3)).Select(_ => random.Next(1, conditions + 1)).Distinct())
                values.Add(new JsonObject { ["value"] = $"value {p} for {conditionId}", ["condition_id"] = conditionId });
            // The default value cycles through number, text and object by index: 516 divides by 3
            // and gets a number, 517 gets text.
            parameterList.Add(new JsonObject
            {
                ["id"] = p + 1,
                ["key"] = Key(p),
                ["value"] = p % 3 == 0 ? p : p % 3 == 1 ? $"text {p}" : (JsonNode)new JsonObject { ["list"] = new JsonArray(1, 2, 3) },
                ["description"] = null,
                ["conditions"] = values,
            });
        }

        var experimentList = new JsonArray();
        for (var e = 0; e < experiments; e++)
        {
            var variants = new JsonArray();
            // Even experiments get two arms and odd ones three. Arm ids leave room for ten per
            // experiment, so experiment 4 has 41 and 42 and no id repeats.
            for (var v = 0; v < 2 + e % 2; v++)
                variants.Add(new JsonObject
                {
                    ["id"] = e * 10 + v + 1,
                    ["name"] = $"arm {v}",
                    ["percentage"] = v == 0 ? 40 : null,
                    ["parameters"] = new JsonArray(
                        new JsonObject { ["key"] = Key(e * 2), ["value"] = v, ["use_default_value"] = v == 0 },
                        new JsonObject { ["key"] = Key(e * 2 + 1), ["value"] = $"arm {v}", ["use_default_value"] = false }),
                });
            // Indexes 4, 9, 14 and so on are "collecting", and the percentage runs from 50 to 99
            // before it repeats.
            experimentList.Add(new JsonObject
            {
                ["id"] = e + 1,
                ["name"] = $"experiment {e}",
                ["description"] = null,
                ["status"] = e % 5 == 4 ? "collecting" : "running",
                ["new_users_only"] = e % 3 == 0,
                ["percentage"] = 50 + e % 50,
                ["variants"] = variants,
                ["segments"] = Audience(random, e),
                ["performed_events"] = new JsonArray(),
            });
        }

        return new JsonObject
        {
            ["remote_config"] = new JsonObject { ["parameters"] = parameterList, ["conditions"] = conditionList },
            ["experiments"] = experimentList,
        }.ToJsonString();
    }

    /// <summary>
    /// Pads the index to four digits, so 7 gives parameter_0007; lookups by literal key rely on
    /// this form.
    /// </summary>
    public static string Key(int index) => $"parameter_{index:D4}";

    /// <summary>
    /// Makes new nodes on each call, because a JSON node can have only one parent. Segment ids are
    /// unique within one list, index 2 giving 6, 7 and 8, but conditions and experiments both count
    /// from index 0 and so share ids.
    /// </summary>
    private static JsonArray Audience(Random random, int index) => new(
        new JsonObject
        {
            ["id"] = index * 3,
            ["type"] = "numeric",
            ["value"] = new JsonArray(random.Next(0, 10)),
            ["option"] = "session_number",
            ["condition"] = ">=",
        },
        new JsonObject
        {
            ["id"] = index * 3 + 1,
            ["type"] = "string",
            ["value"] = new JsonArray("android", "ios"),
            ["option"] = "os",
            ["condition"] = index % 2 == 0 ? "=" : "contains",
        },
        new JsonObject
        {
            ["id"] = index * 3 + 2,
            ["type"] = "version",
            ["value"] = new JsonArray($"{random.Next(1, 4)}.{random.Next(0, 10)}"),
            ["option"] = "app_version",
            ["condition"] = ">=",
        });
}
