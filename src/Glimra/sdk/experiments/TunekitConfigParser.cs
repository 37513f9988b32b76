using System.Text.Json;

namespace CorvelSdk;

/// <summary>
/// Builds the parameters, conditions and experiments from the configuration JSON object. Fields
/// it does not know are passed over; a missing required field, a wrong kind, an unknown status,
/// a key defined twice or a condition given twice in one parameter fail the whole read.
/// </summary>
public static class TunekitConfigParser
{
    // A field given twice would otherwise be read from one of its copies without a word.
    private static readonly JsonDocumentOptions _strict = new() { AllowDuplicateProperties = false };

    /// <summary>Reads configuration JSON text; a property name given twice in one object fails.</summary>
    /// <exception cref="JsonException">The text is not JSON, or repeats a property name.</exception>
    public static JsonElement ReadJson(string text) => JsonElement.Parse(text, _strict);

    /// <exception cref="InvalidDataException">The configuration is malformed; the message names the place.</exception>
    public static TunekitConfigData Parse(JsonElement root)
    {
        var config = JsonFields.RequireObject(root, "the configuration");
        var remoteConfig = JsonFields.Object(config, "remote_config");
        var parameters = JsonFields.Items(JsonFields.Array(remoteConfig, "parameters"), "remote_config.parameters", ParseParameter);
        var byKey = new Dictionary<string, Parameter>(parameters.Length, StringComparer.Ordinal);
        for (var i = 0; i < parameters.Length; i++)
        {
            if (!byKey.TryAdd(parameters[i].Key, parameters[i]))
                throw new InvalidDataException($"remote_config.parameters[{i}]: the key \"{parameters[i].Key}\" is defined twice");
        }

        var conditions = JsonFields.Items(JsonFields.Array(remoteConfig, "conditions"), "remote_config.conditions", ParseCondition);
        var experiments = JsonFields.Items(JsonFields.Array(config, "experiments"), "experiments", ParseExperiment);
        return new TunekitConfigData(parameters, byKey, conditions, experiments);
    }

    private static Parameter ParseParameter(JsonElement json)
    {
        var id = JsonFields.Int32(json, "id");
        var key = JsonFields.Text(json, "key");
        var value = JsonFields.Any(json, "value");
        var description = JsonFields.TextOrNull(json, "description");
        var values = new Dictionary<int, ParameterValueByCondition>();
        foreach (var conditional in JsonFields.Items(JsonFields.Array(json, "conditions"), "conditions", ParseConditionalValue))
        {
            if (!values.TryAdd(conditional.ConditionId, conditional))
                throw new InvalidDataException($"condition {conditional.ConditionId} is given twice");
        }

        return new Parameter(id, key, value, description, values);
    }

    private static ParameterValueByCondition ParseConditionalValue(JsonElement json) =>
        new(JsonFields.Any(json, "value"), JsonFields.Int32(json, "condition_id"));

    private static Condition ParseCondition(JsonElement json) =>
        new(JsonFields.Int32(json, "id"), JsonFields.TextOrNull(json, "name"), JsonFields.Int32(json, "priority"), ParseAudience(json));

    private static ConditionsChecker ParseAudience(JsonElement json) =>
        new(
            JsonFields.Items(JsonFields.Array(json, "segments"), "segments", ParseSegment),
            JsonFields.Items(JsonFields.Array(json, "performed_events"), "performed_events", ParsePerformedEvent));

    private static SegmentChecker ParseSegment(JsonElement json)
    {
        var id = JsonFields.Int32(json, "id");
        var type = JsonFields.Text(json, "type");
        var values = JsonFields.ArrayOrNull(json, "value") is { } array ? array.EnumerateArray().ToArray() : null;
        return new SegmentChecker(id, type, values, JsonFields.Text(json, "option"), JsonFields.Text(json, "condition"));
    }

    private static PerformedEventChecker ParsePerformedEvent(JsonElement json) =>
        new(JsonFields.Int32(json, "id"), JsonFields.Text(json, "name"), JsonFields.Int32(json, "count"), JsonFields.Text(json, "condition"));

    private static Experiment ParseExperiment(JsonElement json)
    {
        var id = JsonFields.Int32(json, "id");
        var name = JsonFields.TextOrNull(json, "name");
        var description = JsonFields.TextOrNull(json, "description");
        var status = ParseStatus(JsonFields.Text(json, "status"));
        var newUsersOnly = JsonFields.Bool(json, "new_users_only");
        var percentage = JsonFields.Number(json, "percentage");
        var variants = JsonFields.Items(JsonFields.Array(json, "variants"), "variants", ParseVariant);
        return new Experiment(id, name, description, status, newUsersOnly, percentage, variants, ParseAudience(json));
    }

    private static ExperimentStatus ParseStatus(string status) => status switch
    {
        "running" => ExperimentStatus.running,
        "collecting" => ExperimentStatus.collecting,
        "skipped" => ExperimentStatus.skipped,
        _ => throw new InvalidDataException($"\"status\" must be running, collecting or skipped, not \"{status}\""),
    };

    private static ExperimentVariant ParseVariant(JsonElement json) =>
        new(
            JsonFields.Int32(json, "id"),
            JsonFields.TextOrNull(json, "name"),
            JsonFields.NumberOrNull(json, "percentage"),
            JsonFields.Items(JsonFields.Array(json, "parameters"), "parameters", ParseVariantParameter));

    private static ExperimentVariantParameter ParseVariantParameter(JsonElement json) =>
        new(JsonFields.Text(json, "key"), JsonFields.Any(json, "value"), JsonFields.Bool(json, "use_default_value"));
}
