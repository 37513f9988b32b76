/*
 * Supplies small builders that nest into a whole configuration: Config takes arrays of Parameter,
 * Condition and Experiment objects, which in turn hold Segment, Event, Variant and Sets objects.
 * Nodes passed in become children of the result, and a JsonNode can have only one parent, so reuse
 * needs a clone or a new build. Element turns the finished tree into the JsonElement that the
 * parser takes.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimra.Tests.Sdk.Experiments;

/// <summary>Builds configuration objects in the service's wire format, with every required field.</summary>
public static class ConfigJson
{
    /// <summary>
    /// Omitted sections are written as empty arrays, so their keys are still present.
    /// </summary>
    public static JsonObject Config(JsonArray? parameters = null, JsonArray? conditions = null, JsonArray? experiments = null) => new()
    {
        ["remote_config"] = new JsonObject
        {
            ["parameters"] = parameters ?? [],
            ["conditions"] = conditions ?? [],
        },
        ["experiments"] = experiments ?? [],
    };

    /// <summary>
    /// The id is the key's length, so "color" and "speed" both get 5; look parameters up by key,
    /// not by id.
    /// </summary>
    public static JsonObject Parameter(string key, JsonNode? value, params (int ConditionId, JsonNode? Value)[] conditional) => new()
    {
        ["id"] = key.Length,
        ["key"] = key,
        ["value"] = value,
        ["description"] = null,
        ["conditions"] = new JsonArray([.. conditional.Select(c => new JsonObject { ["value"] = c.Value, ["condition_id"] = c.ConditionId })]),
    };

    /// <summary>
    /// Without segments and events the condition restricts nothing, and tests use that as a
    /// condition that holds.
    /// </summary>
    public static JsonObject Condition(int id, int priority, JsonArray? segments = null, JsonArray? performedEvents = null) => new()
    {
        ["id"] = id,
        ["name"] = $"condition {id}",
        ["priority"] = priority,
        ["segments"] = segments ?? [],
        ["performed_events"] = performedEvents ?? [],
    };

    public static JsonObject Segment(string type, string option, string condition, JsonArray? values) => new()
    {
        ["id"] = 1,
        ["type"] = type,
        ["value"] = values,
        ["option"] = option,
        ["condition"] = condition,
    };

    public static JsonObject Event(string name, string condition, int count) => new()
    {
        ["id"] = 1,
        ["name"] = name,
        ["count"] = count,
        ["condition"] = condition,
    };

    /// <summary>
    /// The defaults describe an experiment open to enrolment: running, at 100 percent, with no
    /// audience limits.
    /// </summary>
    public static JsonObject Experiment(
        int id,
        JsonArray variants,
        string status = "running",
        double percentage = 100,
        bool newUsersOnly = false,
        JsonArray? segments = null,
        JsonArray? performedEvents = null) => new()
        {
            ["id"] = id,
            ["name"] = $"experiment {id}",
            ["description"] = null,
            ["status"] = status,
            ["new_users_only"] = newUsersOnly,
            ["percentage"] = percentage,
            ["variants"] = variants,
            ["segments"] = segments ?? [],
            ["performed_events"] = performedEvents ?? [],
        };

    /// <summary>
    /// A null percentage is written as JSON null, which lets tests tell an unset share from 0.
    /// </summary>
    public static JsonObject Variant(int id, double? percentage, params JsonObject[] parameters) => new()
    {
        ["id"] = id,
        ["name"] = $"variant {id}",
        ["percentage"] = percentage,
        ["parameters"] = new JsonArray([.. parameters]),
    };

    /// <summary>
    /// The value is written even when useDefaultValue is true, so a test can show that it is
    /// ignored.
    /// </summary>
    public static JsonObject Sets(string key, JsonNode? value, bool useDefaultValue = false) => new()
    {
        ["key"] = key,
        ["value"] = value,
        ["use_default_value"] = useDefaultValue,
    };

    /// <summary>
    /// Goes through text, so the parser sees plain JSON tokens and not the CLR values held by the
    /// nodes.
    /// </summary>
    public static JsonElement Element(JsonNode node) => JsonElement.Parse(node.ToJsonString());
}
