/*
 * Walks a parsed configuration from the root down and gathers a message for each breach it meets,
 * so one run can report many. Validate reads the conditions first, then the parameters that refer
 * to them, then hands each experiment to Experiment; Audience serves both conditions and
 * experiments. The Required helpers look a field up, add the message themselves and return null on
 * failure, so callers only act on a value that is there. All methods append to the one error list,
 * and each message starts with the path of the element. RemoteConfigSource.Parse rejects the
 * configuration when the list is not empty.
 */
using System.Text.Json;

namespace Glimra.Services.Config;

/// <summary>
/// Checks a configuration against the wire format the experiments client reads: every
/// required field, every kind, the lists that must not be null, unique parameter keys, a condition
/// once per parameter, the three experiment statuses and variant ids that are not 0. Whatever the
/// client would reject at activation is an error here, so a broken file is refused before it is served.
/// Stricter than the client on two authoring slips it would pass over silently: a parameter value
/// for a condition that does not exist, and a null inside a segment's values.
/// </summary>
internal static class RemoteConfigValidator
{
    /// <summary>
    /// Compared ordinally, so "Running" is refused. The message in Experiment spells the same three
    /// words out and has to change with this list.
    /// </summary>
    private static readonly string[] _statuses = ["running", "collecting", "skipped"];

    /// <summary>
    /// An empty list means the configuration is accepted. The order of the messages follows the
    /// walk, which matters because the caller shows just the first ten.
    /// </summary>
    public static IReadOnlyList<string> Validate(JsonElement root)
    {
        var errors = new List<string>();
        // Nothing below can work on another kind: TryGetProperty throws on an element that is not
        // an object.
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add("the configuration must be a JSON object");
            return errors;
        }
        // A missing or mistyped remote_config costs one message and skips this block; the
        // experiments are still checked.
        if (Required(root, "remote_config", "", JsonValueKind.Object, errors) is { } remoteConfig)
        {
            // Filled by the conditions loop and read by the parameters loop, so the conditions
            // must come first. If the conditions list is absent the set stays empty, and every
            // condition_id below is then also reported as unknown.
            var conditionIds = new HashSet<long>();
            if (RequiredArray(remoteConfig, "conditions", "remote_config", errors) is { } conditions)
            {
                var index = 0;
                foreach (var condition in conditions.EnumerateArray())
                {
                    // The index advances here, before any continue, so a skipped element still
                    // counts: after a bad conditions[0] the next one is conditions[1].
                    var at = $"remote_config.conditions[{index++}]";
                    if (!IsObject(condition, at, errors))
                        continue;
                    // A missing or non-integer id gives null and is not added, so it brings its
                    // own message but no false duplicate.
                    if (RequiredInteger(condition, "id", at, errors) is { } id && !conditionIds.Add(id))
                        errors.Add($"{at}.id: condition id {id} is used twice");
                    TextOrNull(condition, "name", at, errors);
                    RequiredInteger(condition, "priority", at, errors);
                    Audience(condition, at, errors);
                }
            }
            if (RequiredArray(remoteConfig, "parameters", "remote_config", errors) is { } parameters)
            {
                // Ordinal comparison makes "Color" and "color" two different keys.
                var keys = new HashSet<string>(StringComparer.Ordinal);
                var index = 0;
                foreach (var parameter in parameters.EnumerateArray())
                {
                    var at = $"remote_config.parameters[{index++}]";
                    if (!IsObject(parameter, at, errors))
                        continue;
                    RequiredInteger(parameter, "id", at, errors);
                    if (RequiredText(parameter, "key", at, errors) is { } key && !keys.Add(key))
                        errors.Add($"{at}.key: the key \"{key}\" is defined twice");
                    TextOrNull(parameter, "description", at, errors);
                    if (RequiredArray(parameter, "conditions", at, errors) is { } values)
                    {
                        // Made anew for each parameter: two parameters may both use condition 7,
                        // but one parameter may use it just once.
                        var used = new HashSet<long>();
                        var valueIndex = 0;
                        foreach (var value in values.EnumerateArray())
                        {
                            var valueAt = $"{at}.conditions[{valueIndex++}]";
                            if (!IsObject(value, valueAt, errors))
                                continue;
                            if (RequiredInteger(value, "condition_id", valueAt, errors) is { } conditionId)
                            {
                                // Add comes first, so an unknown id used twice is reported as
                                // unknown at its first place and as a repeat at the second, never
                                // both for one entry.
                                if (!used.Add(conditionId))
                                    errors.Add($"{valueAt}.condition_id: condition {conditionId} appears twice in one parameter");
                                else if (!conditionIds.Contains(conditionId))
                                    errors.Add($"{valueAt}.condition_id: no condition has the id {conditionId}");
                            }
                        }
                    }
                }
            }
        }
        if (RequiredArray(root, "experiments", "", errors) is { } experiments)
        {
            var index = 0;
            foreach (var experiment in experiments.EnumerateArray())
                Experiment(experiment, $"experiments[{index++}]", errors);
        }
        return errors;
    }

    /// <summary>
    /// Checks one experiment; the path in at, such as experiments[2], prefixes each message. Fields
    /// are checked independently, so a bad status does not hide a bad percentage.
    /// </summary>
    private static void Experiment(JsonElement experiment, string at, List<string> errors)
    {
        if (!IsObject(experiment, at, errors))
            return;
        RequiredInteger(experiment, "id", at, errors);
        TextOrNull(experiment, "name", at, errors);
        TextOrNull(experiment, "description", at, errors);
        // A missing or non-text status is null here and has already been reported, so the list is
        // consulted only for real text.
        if (RequiredText(experiment, "status", at, errors) is { } status && !_statuses.Contains(status, StringComparer.Ordinal))
            errors.Add($"{at}.status: \"{status}\" is none of running, collecting, skipped");
        // JSON true and false are two separate value kinds, so a boolean is asked for as True with
        // alsoFalse set.
        Required(experiment, "new_users_only", at, JsonValueKind.True, errors, alsoFalse: true);
        // GetDouble is reached only for a number. Both ends are allowed and fractions pass: 0,
        // 12.5 and 100 are accepted, -1 and 100.5 are not.
        if (Required(experiment, "percentage", at, JsonValueKind.Number, errors) is { } percentage &&
            percentage.GetDouble() is < 0 or > 100)
            errors.Add($"{at}.percentage: must be 0 to 100");
        Audience(experiment, at, errors);
        // Variants are the last thing checked, so returning here skips no other check.
        if (RequiredArray(experiment, "variants", at, errors) is not { } variants)
            return;
        var index = 0;
        foreach (var variant in variants.EnumerateArray())
        {
            var variantAt = $"{at}.variants[{index++}]";
            if (!IsObject(variant, variantAt, errors))
                continue;
            // A failed read returns null, and null == 0 is false, so a missing id yields the
            // "required" message alone.
            if (RequiredInteger(variant, "id", variantAt, errors) == 0)
                errors.Add($"{variantAt}.id: variant ids must not be 0");
            TextOrNull(variant, "name", variantAt, errors);
            // Required accepts one kind only, while this field may be a number or null, so
            // presence and kind are tested by hand. The key itself must be there even when its
            // value is null.
            if (!variant.TryGetProperty("percentage", out var share))
                errors.Add($"{variantAt}.percentage: required");
            else if (share.ValueKind is not (JsonValueKind.Number or JsonValueKind.Null))
                errors.Add($"{variantAt}.percentage: must be a number or null");
            // Leaves this variant only; the loop goes on with the next one.
            if (RequiredArray(variant, "parameters", variantAt, errors) is not { } parameters)
                continue;
            var parameterIndex = 0;
            foreach (var parameter in parameters.EnumerateArray())
            {
                var parameterAt = $"{variantAt}.parameters[{parameterIndex++}]";
                if (!IsObject(parameter, parameterAt, errors))
                    continue;
                RequiredText(parameter, "key", parameterAt, errors);
                Required(parameter, "use_default_value", parameterAt, JsonValueKind.True, errors, alsoFalse: true);
            }
        }
    }

    /// <summary>The "segments" and "performed_events" of a condition or an experiment.</summary>
    private static void Audience(JsonElement owner, string at, List<string> errors)
    {
        // The two lists are looked up separately, so a missing "segments" does not stop the check
        // of "performed_events". Both must be present, but either may be empty.
        if (RequiredArray(owner, "segments", at, errors) is { } segments)
        {
            var index = 0;
            foreach (var segment in segments.EnumerateArray())
            {
                var segmentAt = $"{at}.segments[{index++}]";
                if (!IsObject(segment, segmentAt, errors))
                    continue;
                RequiredInteger(segment, "id", segmentAt, errors);
                RequiredText(segment, "type", segmentAt, errors);
                RequiredText(segment, "option", segmentAt, errors);
                RequiredText(segment, "condition", segmentAt, errors);
                // The order of the branches matters: EnumerateArray throws on anything but an
                // array, so the kind is settled before the items are looked at. Null and an empty
                // array pass; ["a", null] does not.
                if (!segment.TryGetProperty("value", out var values))
                    errors.Add($"{segmentAt}.value: required");
                else if (values.ValueKind is not (JsonValueKind.Array or JsonValueKind.Null))
                    errors.Add($"{segmentAt}.value: must be an array or null");
                else if (values.ValueKind == JsonValueKind.Array && values.EnumerateArray().Any(v => v.ValueKind == JsonValueKind.Null))
                    errors.Add($"{segmentAt}.value: must not hold null");
            }
        }
        if (RequiredArray(owner, "performed_events", at, errors) is { } events)
        {
            var index = 0;
            foreach (var performed in events.EnumerateArray())
            {
                var eventAt = $"{at}.performed_events[{index++}]";
                if (!IsObject(performed, eventAt, errors))
                    continue;
                RequiredInteger(performed, "id", eventAt, errors);
                RequiredText(performed, "name", eventAt, errors);
                RequiredInteger(performed, "count", eventAt, errors);
                RequiredText(performed, "condition", eventAt, errors);
            }
        }
    }

    /// <summary>
    /// Callers skip the element when this is false, since the property lookups that follow would
    /// throw on a non-object.
    /// </summary>
    private static bool IsObject(JsonElement element, string at, List<string> errors)
    {
        if (element.ValueKind == JsonValueKind.Object)
            return true;
        errors.Add($"{at}: must be an object");
        return false;
    }

    /// <summary>
    /// Returns the value only when it is present and of the wanted kind; otherwise it adds exactly
    /// one message and returns null. A JSON null counts as present with the wrong kind, so it reads
    /// "must be a number, not null" and not "required".
    /// </summary>
    private static JsonElement? Required(JsonElement owner, string name, string at, JsonValueKind kind, List<string> errors,
        bool alsoFalse = false)
    {
        // Fields of the root are passed with an empty path; without this case their messages would
        // start with a dot, as in ".experiments".
        var where = at.Length == 0 ? name : $"{at}.{name}";
        if (!owner.TryGetProperty(name, out var value))
        {
            errors.Add($"{where}: required");
            return null;
        }
        if (value.ValueKind == kind || (alsoFalse && value.ValueKind == JsonValueKind.False))
            return value;
        errors.Add($"{where}: must be {Describe(kind, alsoFalse)}, not {value.ValueKind.ToString().ToLowerInvariant()}");
        return null;
    }

    private static JsonElement? RequiredArray(JsonElement owner, string name, string at, List<string> errors) =>
        Required(owner, name, at, JsonValueKind.Array, errors);

    private static string? RequiredText(JsonElement owner, string name, string at, List<string> errors) =>
        Required(owner, name, at, JsonValueKind.String, errors)?.GetString();

    /// <summary>
    /// Widened to long for the callers' sets, but the value always fits 32 bits.
    /// </summary>
    private static long? RequiredInteger(JsonElement owner, string name, string at, List<string> errors)
    {
        if (Required(owner, name, at, JsonValueKind.Number, errors) is not { } value)
            return null;
        // TryGetInt32 gives false without throwing for numbers such as 1.5 or 3000000000, which
        // then get their own message.
        if (value.TryGetInt32(out var integer))
            return integer;
        errors.Add($"{at}.{name}: must be a 32-bit integer");
        return null;
    }

    /// <summary>
    /// For fields that may be null but not absent: leaving the key out is an error, writing null is
    /// not.
    /// </summary>
    private static void TextOrNull(JsonElement owner, string name, string at, List<string> errors)
    {
        if (!owner.TryGetProperty(name, out var value))
            errors.Add($"{at}.{name}: required (text or null)");
        else if (value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
            errors.Add($"{at}.{name}: must be text or null");
    }

    /// <summary>
    /// The boolean flag wins over the kind, because a boolean field is requested as True and would
    /// otherwise be described as "true".
    /// </summary>
    private static string Describe(JsonValueKind kind, bool boolean) => boolean ? "a boolean" : kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        _ => kind.ToString().ToLowerInvariant(),
    };
}
