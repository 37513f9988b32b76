using System.Collections.ObjectModel;
using System.Text.Json;

namespace CorvelSdk;

/// <summary>
/// Builds the parameters, conditions and experiments from the configuration JSON object. Fields
/// it does not know are passed over; a missing required field, a wrong kind, an unknown status,
/// a key defined twice, a condition given twice in one parameter or a property name given twice
/// in one object, at any depth, fail the whole read.
/// </summary>
public static class TunekitConfigParser
{
    // A field given twice would otherwise be read from one of its copies without a word.
    private static readonly JsonDocumentOptions _strict = new() { AllowDuplicateProperties = false };

    private static readonly FieldNames _rootFields = new("remote_config", "experiments");
    private static readonly FieldNames _remoteConfigFields = new("parameters", "conditions");
    private static readonly FieldNames _parameterFields = new("id", "key", "value", "description", "conditions");
    private static readonly FieldNames _conditionalValueFields = new("value", "condition_id");
    private static readonly FieldNames _conditionFields = new("id", "name", "priority", "segments", "performed_events");
    private static readonly FieldNames _segmentFields = new("id", "type", "value", "option", "condition");
    private static readonly FieldNames _performedEventFields = new("id", "name", "count", "condition");
    private static readonly FieldNames _experimentFields =
        new("id", "name", "description", "status", "new_users_only", "percentage", "variants", "segments", "performed_events");
    private static readonly FieldNames _variantFields = new("id", "name", "percentage", "parameters");
    private static readonly FieldNames _variantParameterFields = new("key", "value", "use_default_value");

    /// <summary>Reads configuration JSON text; a property name given twice in one object fails.</summary>
    /// <exception cref="JsonException">The text is not JSON, or repeats a property name.</exception>
    public static JsonElement ReadJson(string text) => JsonElement.Parse(text, _strict);

    /// <exception cref="InvalidDataException">The configuration is malformed; the message names the place.</exception>
    /// <exception cref="JsonException">An object names a property twice.</exception>
    public static TunekitConfigData Parse(JsonElement root)
    {
        var config = new ConfigObject(JsonFields.RequireObject(root, "the configuration"), _rootFields);
        var remoteConfig = new ConfigObject(config.Object("remote_config"), _remoteConfigFields);
        var parameters = JsonFields.Items(remoteConfig.Array("parameters"), "remote_config.parameters", ParseParameter);
        var byKey = new Dictionary<string, Parameter>(parameters.Length, StringComparer.Ordinal);
        for (var i = 0; i < parameters.Length; i++)
        {
            if (!byKey.TryAdd(parameters[i].Key, parameters[i]))
                throw new InvalidDataException($"remote_config.parameters[{i}]: the key \"{parameters[i].Key}\" is defined twice");
        }

        var conditions = JsonFields.Items(remoteConfig.Array("conditions"), "remote_config.conditions", ParseCondition);
        var experiments = JsonFields.Items(config.Array("experiments"), "experiments", ParseExperiment);
        return new TunekitConfigData(parameters, byKey, conditions, experiments);
    }

    /// <summary>
    /// As <see cref="Parse(JsonElement)"/>, on the document parsed from <paramref name="text"/> without
    /// the strict reader's checks. A text that fails fails as it would have failed had the strict
    /// reader checked it whole first: a repeated name or a name that is no text wins over any other fault.
    /// </summary>
    internal static TunekitConfigData Parse(JsonElement root, string text)
    {
        try
        {
            return Parse(root);
        }
        catch (Exception error) when (error is InvalidDataException or JsonException or InvalidOperationException)
        {
            ReadJson(text);
            throw;
        }
    }

    private static Parameter ParseParameter(JsonElement json)
    {
        var fields = new ConfigObject(json, _parameterFields);
        var id = fields.Int32("id");
        var key = fields.Text("key");
        var value = fields.Any("value");
        var description = fields.TextOrNull("description");
        var conditionals = JsonFields.Items(fields.Array("conditions"), "conditions", ParseConditionalValue);
        return new Parameter(id, key, value, description, conditionals.Length == 0 ? ReadOnlyDictionary<int, ParameterValueByCondition>.Empty : ById(conditionals));
    }

    private static Dictionary<int, ParameterValueByCondition> ById(ParameterValueByCondition[] conditionals)
    {
        var values = new Dictionary<int, ParameterValueByCondition>(conditionals.Length);
        foreach (var conditional in conditionals)
        {
            if (!values.TryAdd(conditional.ConditionId, conditional))
                throw new InvalidDataException($"condition {conditional.ConditionId} is given twice");
        }

        return values;
    }

    private static ParameterValueByCondition ParseConditionalValue(JsonElement json)
    {
        var fields = new ConfigObject(json, _conditionalValueFields);
        return new(fields.Any("value"), fields.Int32("condition_id"));
    }

    private static Condition ParseCondition(JsonElement json)
    {
        var fields = new ConfigObject(json, _conditionFields);
        return new(fields.Int32("id"), fields.TextOrNull("name"), fields.Int32("priority"), ParseAudience(fields));
    }

    private static ConditionsChecker ParseAudience(in ConfigObject fields) =>
        new(
            JsonFields.Items(fields.Array("segments"), "segments", ParseSegment),
            JsonFields.Items(fields.Array("performed_events"), "performed_events", ParsePerformedEvent));

    private static SegmentChecker ParseSegment(JsonElement json)
    {
        var fields = new ConfigObject(json, _segmentFields);
        var id = fields.Int32("id");
        var type = fields.Text("type");
        var values = fields.ValuesOrNull("value");
        return new SegmentChecker(id, type, values, fields.Text("option"), fields.Text("condition"));
    }

    private static PerformedEventChecker ParsePerformedEvent(JsonElement json)
    {
        var fields = new ConfigObject(json, _performedEventFields);
        return new(fields.Int32("id"), fields.Text("name"), fields.Int32("count"), fields.Text("condition"));
    }

    private static Experiment ParseExperiment(JsonElement json)
    {
        var fields = new ConfigObject(json, _experimentFields);
        var id = fields.Int32("id");
        var name = fields.TextOrNull("name");
        var description = fields.TextOrNull("description");
        var status = ParseStatus(fields.Text("status"));
        var newUsersOnly = fields.Bool("new_users_only");
        var percentage = fields.Number("percentage");
        var variants = JsonFields.Items(fields.Array("variants"), "variants", ParseVariant);
        return new Experiment(id, name, description, status, newUsersOnly, percentage, variants, ParseAudience(fields));
    }

    private static ExperimentStatus ParseStatus(string status) => status switch
    {
        "running" => ExperimentStatus.running,
        "collecting" => ExperimentStatus.collecting,
        "skipped" => ExperimentStatus.skipped,
        _ => throw new InvalidDataException($"\"status\" must be running, collecting or skipped, not \"{status}\""),
    };

    private static ExperimentVariant ParseVariant(JsonElement json)
    {
        var fields = new ConfigObject(json, _variantFields);
        return new(
            fields.Int32("id"),
            fields.TextOrNull("name"),
            fields.NumberOrNull("percentage"),
            JsonFields.Items(fields.Array("parameters"), "parameters", ParseVariantParameter));
    }

    private static ExperimentVariantParameter ParseVariantParameter(JsonElement json)
    {
        var fields = new ConfigObject(json, _variantParameterFields);
        return new(fields.Text("key"), fields.Any("value"), fields.Bool("use_default_value"));
    }
}
