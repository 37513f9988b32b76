/*
 * Turns configuration text into a TunekitConfigData in two stages. A reader method such as
 * ReadParameter loops over one object's fields, picks the action by the field's position in its
 * FieldNames table, checks the required fields and returns a draft in which kept JSON values are
 * only integer positions. Once the root has been read, ConfigDraft.Build hands one array of
 * elements down through the drafts, which swap their positions for the values. A draft therefore
 * makes sense only with the values of the reader that produced it. The Parse overloads all end in
 * the UTF-8 one, which also decides which error wins.
 */
using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace CorvelSdk;

/// <summary>
/// Builds the parameters, conditions and experiments from the configuration JSON object in one pass
/// of the reader; only the values the model keeps become elements, of one document read when the
/// pass ends, and the model is made from the drafts the pass wrote. Fields it does not know are
/// passed over; a missing required field, a wrong kind, an unknown status, a key defined twice, a
/// condition given twice in one parameter or a property name given twice in one object, at any
/// depth, fail the whole read. A read that fails fails as the strict reader would have failed had it
/// checked the text whole first: bad JSON or a repeated name wins over any other fault.
/// </summary>
public static class TunekitConfigParser
{
    // A field given twice would otherwise be read from one of its copies without a word.
    private static readonly JsonDocumentOptions _strict = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// In these tables the order is a contract: the readers branch on a name's position and pass
    /// the same numbers to Require. Inserting or moving a name means changing the branches and the
    /// Require lists of its reader too.
    /// </summary>
    private static readonly FieldNames _rootFields = new("remote_config", "experiments");
    private static readonly FieldNames _remoteConfigFields = new("parameters", "conditions");
    private static readonly FieldNames _parameterFields = new("id", "key", "value", "description", "conditions");
    private static readonly FieldNames _conditionalValueFields = new("value", "condition_id");
    /// <summary>
    /// "segments" and "performed_events" must stay next to each other at the end, here and in the
    /// experiment table: both fall into the default branch, and Audience.Read tells them apart by
    /// the position of "segments" alone.
    /// </summary>
    private static readonly FieldNames _conditionFields = new("id", "name", "priority", "segments", "performed_events");
    private static readonly FieldNames _segmentFields = new("id", "type", "value", "option", "condition");
    private static readonly FieldNames _performedEventFields = new("id", "name", "count", "condition");
    /// <summary>
    /// FieldNames refuses a table longer than ConfigObject.MaxFields. As these are static fields,
    /// one name too many would make the whole class fail on first use, not just experiments.
    /// </summary>
    private static readonly FieldNames _experimentFields =
        new("id", "name", "description", "status", "new_users_only", "percentage", "variants", "segments", "performed_events");
    private static readonly FieldNames _variantFields = new("id", "name", "percentage", "parameters");
    private static readonly FieldNames _variantParameterFields = new("key", "value", "use_default_value");

    /// <summary>Reads configuration JSON text; a property name given twice in one object fails.</summary>
    /// <exception cref="JsonException">The text is not JSON, or repeats a property name.</exception>
    public static JsonElement ReadJson(string text) => JsonElement.Parse(text, _strict);

    /// <exception cref="InvalidDataException">The configuration is malformed; the message names the place.</exception>
    /// <exception cref="JsonException">An object names a property twice.</exception>
    public static TunekitConfigData Parse(JsonElement root) => Parse(JsonMarshal.GetRawUtf8Value(root));

    /// <summary>As <see cref="Parse(JsonElement)"/>, from the configuration's text.</summary>
    /// <exception cref="JsonException">The text is not JSON, or repeats a property name.</exception>
    public static TunekitConfigData Parse(string text)
    {
        // Sized for the worst case, about three bytes per UTF-16 character, so that encoding
        // cannot run out of room and the text need not be measured first.
        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            // A rented array can be longer than asked for and hold old bytes, so only the part
            // just written is parsed. It goes back to the pool when this returns, so nothing in
            // the result may point into it.
            return Parse(buffer.AsSpan(0, Encoding.UTF8.GetBytes(text, buffer)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static TunekitConfigData Parse(ReadOnlySpan<byte> utf8)
    {
        // The reader works in this array until its values are taken, so it is returned only after
        // Build has run or the read has failed.
        var room = ArrayPool<byte>.Shared.Rent(ConfigReader.Room(utf8.Length));
        try
        {
            var reader = new ConfigReader(utf8, room);
            // Moves onto the first token, because RequireObject looks at the token the reader is
            // already on.
            reader.Json.Read();
            var draft = JsonFields.RequireObject(ref reader, "the configuration", ReadRoot);
            // Whatever follows the root is the reader's to refuse.
            reader.Json.Read();
            // Positions can be turned into elements only now that the whole text has been passed.
            // Build stays inside the try so that a key defined twice also goes through the check
            // in the catch block.
            return draft.Build(reader.Values(_strict));
        }
        catch (Exception error) when (error is InvalidDataException or JsonException or InvalidOperationException)
        {
            // Run for its exception only. If the text is bad JSON or repeats a name, this throws
            // and replaces the error caught; otherwise the line below rethrows the first one. For
            // example, an unknown status followed by a text that breaks off is reported as bad
            // JSON, not as a wrong status. Only a failed read pays for this second pass.
            JsonElement.Parse(utf8, _strict);
            throw;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(room);
        }
    }

    private static ConfigDraft ReadRoot(ref ConfigReader reader)
    {
        // Tracks the fields of this one object, so each call of a reader method needs its own. The
        // empty starting values below only satisfy the compiler's need for a value: both fields
        // are required after the loop.
        var fields = new ConfigObject(_rootFields);
        (ParameterDraft[] Parameters, ConditionDraft[] Conditions) remoteConfig = ([], []);
        ExperimentDraft[] experiments = [];
        while (fields.NextField(ref reader, out var index))
        {
            // With two names in the table the index is 0 or 1, so the else branch is
            // "experiments". A third name would land there too unless it gets a branch of its own.
            if (index == 0)
                remoteConfig = fields.Object(ref reader, index, ReadRemoteConfig);
            else
                experiments = fields.Array(ref reader, index, "experiments", ReadExperiment);
        }

        fields.Require(0);
        fields.Require(1);
        return new ConfigDraft(remoteConfig.Parameters, remoteConfig.Conditions, experiments);
    }

    private static (ParameterDraft[] Parameters, ConditionDraft[] Conditions) ReadRemoteConfig(ref ConfigReader reader)
    {
        var fields = new ConfigObject(_remoteConfigFields);
        ParameterDraft[] parameters = [];
        ConditionDraft[] conditions = [];
        while (fields.NextField(ref reader, out var index))
        {
            // The path is given in full here and relative in the nested readers, because
            // JsonFields.Items puts path and position before the inner message. A bad entry then
            // reads like "remote_config.parameters[2]: conditions[0]: must be an object, not
            // text".
            if (index == 0)
                parameters = fields.Array(ref reader, index, "remote_config.parameters", ReadParameter);
            else
                conditions = fields.Array(ref reader, index, "remote_config.conditions", ReadCondition);
        }

        fields.Require(0);
        fields.Require(1);
        return (parameters, conditions);
    }

    private static ParameterDraft ReadParameter(ref ConfigReader reader)
    {
        var fields = new ConfigObject(_parameterFields);
        // The value starts at -1, which is no position in the kept values, so a parameter without
        // "value" stays distinct from one whose value is kept at position 0.
        var (id, key, value, description) = (0, "", -1, (string?)null);
        (int Value, int ConditionId)[] conditionals = [];
        while (fields.NextField(ref reader, out var index))
        {
            switch (index)
            {
                case 0: id = fields.Int32(ref reader, index); break;
                case 1: key = fields.Text(ref reader, index); break;
                case 2: value = ConfigObject.Any(ref reader); break;
                case 3: description = fields.TextOrNull(ref reader, index); break;
                default: conditionals = fields.Array(ref reader, index, "conditions", ReadConditionalValue); break;
            }
        }

        // Field 2, "value", is left out on purpose of the list: it may be missing. "description"
        // must be there, although it may be null.
        RequireAll(fields, 0, 1, 3, 4);
        // Compares each entry with those before it, without a set. For the ids 3, 5, 3 the last
        // entry meets the first and the read fails with "condition 3 is given twice". The cost
        // grows with the square of the list's length.
        for (var i = 1; i < conditionals.Length; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (conditionals[j].ConditionId == conditionals[i].ConditionId)
                    throw new InvalidDataException($"condition {conditionals[i].ConditionId} is given twice");
            }
        }

        return new ParameterDraft(id, key, value, description, conditionals);
    }

    /// <summary>
    /// Checks in the order given, so when several fields are missing the earliest in the list is
    /// the one reported.
    /// </summary>
    private static void RequireAll(in ConfigObject fields, params ReadOnlySpan<int> indexes)
    {
        foreach (var index in indexes)
            fields.Require(index);
    }

    private static (int Value, int ConditionId) ReadConditionalValue(ref ConfigReader reader)
    {
        var fields = new ConfigObject(_conditionalValueFields);
        var (value, conditionId) = (-1, 0);
        while (fields.NextField(ref reader, out var index))
        {
            if (index == 0)
                value = ConfigObject.Any(ref reader);
            else
                conditionId = fields.Int32(ref reader, index);
        }

        // Only "condition_id" is required; without "value" the position stays -1 and is passed on
        // to ConfigReader.ValueAt.
        fields.Require(1);
        return (value, conditionId);
    }

    private static ConditionDraft ReadCondition(ref ConfigReader reader)
    {
        var fields = new ConfigObject(_conditionFields);
        var (id, name, priority) = (0, (string?)null, 0);
        // The constructor call matters: a default Audience would hold null arrays.
        var audience = new Audience();
        while (fields.NextField(ref reader, out var index))
        {
            switch (index)
            {
                case 0: id = fields.Int32(ref reader, index); break;
                case 1: name = fields.TextOrNull(ref reader, index); break;
                case 2: priority = fields.Int32(ref reader, index); break;
                // Positions 3 and 4 arrive here. Position 3 is read as segments, 4 as performed
                // events.
                default: audience.Read(ref reader, fields, index, segmentsAt: 3); break;
            }
        }

        RequireAll(fields, 0, 1, 2, 3, 4);
        return new(id, name, priority, audience);
    }

    private static SegmentDraft ReadSegment(ref ConfigReader reader)
    {
        var fields = new ConfigObject(_segmentFields);
        // The values are a position, not a list: the array is kept as one element and split only
        // in SegmentDraft.Checker.
        var (id, type, values, option, condition) = (0, "", -1, "", "");
        while (fields.NextField(ref reader, out var index))
        {
            switch (index)
            {
                case 0: id = fields.Int32(ref reader, index); break;
                case 1: type = fields.Text(ref reader, index); break;
                case 2: values = fields.ArrayOrNull(ref reader, index); break;
                case 3: option = fields.Text(ref reader, index); break;
                default: condition = fields.Text(ref reader, index); break;
            }
        }

        RequireAll(fields, 0, 1, 2, 3, 4);
        return new SegmentDraft(id, type, values, option, condition);
    }

    /// <summary>
    /// Returns the finished checker instead of a draft, since it keeps no JSON value and so has
    /// nothing to wait for.
    /// </summary>
    private static PerformedEventChecker ReadPerformedEvent(ref ConfigReader reader)
    {
        var fields = new ConfigObject(_performedEventFields);
        var (id, name, count, condition) = (0, "", 0, "");
        while (fields.NextField(ref reader, out var index))
        {
            switch (index)
            {
                case 0: id = fields.Int32(ref reader, index); break;
                case 1: name = fields.Text(ref reader, index); break;
                case 2: count = fields.Int32(ref reader, index); break;
                default: condition = fields.Text(ref reader, index); break;
            }
        }

        RequireAll(fields, 0, 1, 2, 3);
        return new(id, name, count, condition);
    }

    private static ExperimentDraft ReadExperiment(ref ConfigReader reader)
    {
        var fields = new ConfigObject(_experimentFields);
        // The starting status of running never reaches a draft, because "status" is among the
        // required fields and a read without it fails.
        var (id, name, description, status, newUsersOnly, percentage) = (0, (string?)null, (string?)null, ExperimentStatus.running, false, 0f);
        VariantDraft[] variants = [];
        var audience = new Audience();
        while (fields.NextField(ref reader, out var index))
        {
            switch (index)
            {
                case 0: id = fields.Int32(ref reader, index); break;
                case 1: name = fields.TextOrNull(ref reader, index); break;
                case 2: description = fields.TextOrNull(ref reader, index); break;
                case 3: status = ParseStatus(fields.Text(ref reader, index)); break;
                case 4: newUsersOnly = fields.Bool(ref reader, index); break;
                case 5: percentage = fields.Number(ref reader, index); break;
                case 6: variants = fields.Array(ref reader, index, "variants", ReadVariant); break;
                // Positions 7 and 8 arrive here, so segmentsAt must follow "segments" if the
                // experiment table changes.
                default: audience.Read(ref reader, fields, index, segmentsAt: 7); break;
            }
        }

        RequireAll(fields, 0, 1, 2, 3, 4, 5, 6, 7, 8);
        return new ExperimentDraft(id, name, description, status, newUsersOnly, percentage, variants, audience);
    }

    /// <summary>
    /// The match is exact, so "Running" fails. The choice steers ExperimentsResolver: only running
    /// enrols new users, collecting still applies saved variants, and skipped applies none.
    /// </summary>
    private static ExperimentStatus ParseStatus(string status) => status switch
    {
        "running" => ExperimentStatus.running,
        "collecting" => ExperimentStatus.collecting,
        "skipped" => ExperimentStatus.skipped,
        _ => throw new InvalidDataException($"\"status\" must be running, collecting or skipped, not \"{status}\""),
    };

    private static VariantDraft ReadVariant(ref ConfigReader reader)
    {
        var fields = new ConfigObject(_variantFields);
        var (id, name, percentage) = (0, (string?)null, 0f);
        (string Key, int Value, bool UseDefault)[] parameters = [];
        while (fields.NextField(ref reader, out var index))
        {
            switch (index)
            {
                case 0: id = fields.Int32(ref reader, index); break;
                case 1: name = fields.TextOrNull(ref reader, index); break;
                // A weight of 0 has a meaning in ChooseVariant: with arms of 50, 0 and 0, the two
                // without a weight get (100 - 50) / 2 = 25 each.
                case 2: percentage = fields.NumberOrNull(ref reader, index); break;
                default: parameters = fields.Array(ref reader, index, "parameters", ReadVariantParameter); break;
            }
        }

        RequireAll(fields, 0, 1, 2, 3);
        return new VariantDraft(id, name, percentage, parameters);
    }

    private static (string Key, int Value, bool UseDefault) ReadVariantParameter(ref ConfigReader reader)
    {
        var fields = new ConfigObject(_variantParameterFields);
        var (key, value, useDefault) = ("", -1, false);
        while (fields.NextField(ref reader, out var index))
        {
            switch (index)
            {
                case 0: key = fields.Text(ref reader, index); break;
                case 1: value = ConfigObject.Any(ref reader); break;
                default: useDefault = fields.Bool(ref reader, index); break;
            }
        }

        // "value" may be missing, because an arm that sets "use_default_value" restores the
        // parameter's default and does not read its own value.
        RequireAll(fields, 0, 2);
        return (key, value, useDefault);
    }

    /// <summary>The configuration as read, its values by their place among the kept values.</summary>
    private sealed record ConfigDraft(ParameterDraft[] Parameters, ConditionDraft[] Conditions, ExperimentDraft[] Experiments)
    {
        /// <exception cref="InvalidDataException">Two parameters have one key.</exception>
        public TunekitConfigData Build(JsonElement[] values)
        {
            // The list and the dictionary share these Parameter objects, so a value selected
            // through one is seen through the other.
            var parameters = Array.ConvertAll(Parameters, p => p.Parameter(values));
            var byKey = new Dictionary<string, Parameter>(parameters.Length, StringComparer.Ordinal);
            for (var i = 0; i < parameters.Length; i++)
            {
                // Keys are compared ordinally, so "Speed" and "speed" are two keys. The message
                // names the later of two equal ones, the earlier being in the dictionary already.
                if (!byKey.TryAdd(parameters[i].Key, parameters[i]))
                    throw new InvalidDataException($"remote_config.parameters[{i}]: the key \"{parameters[i].Key}\" is defined twice");
            }

            return new TunekitConfigData(
                parameters, byKey, Array.ConvertAll(Conditions, c => c.Condition(values)), Array.ConvertAll(Experiments, e => e.Experiment(values)));
        }
    }

    private sealed record ParameterDraft(int Id, string Key, int Value, string? Description, (int Value, int ConditionId)[] Conditionals)
    {
        /// <summary>
        /// Conditional values use the same array as the default value, so every position must come
        /// from one and the same read.
        /// </summary>
        public Parameter Parameter(JsonElement[] values) => new(
            Id, Key, ConfigReader.ValueAt(values, Value), Description,
            Conditionals.Length == 0 ? ConditionalValues.Empty
                : new ConditionalValues(Array.ConvertAll(Conditionals, c => new ParameterValueByCondition(ConfigReader.ValueAt(values, c.Value), c.ConditionId))));
    }

    private sealed record ConditionDraft(int Id, string? Name, int Priority, Audience Audience)
    {
        public Condition Condition(JsonElement[] values) => new(Id, Name, Priority, Audience.Checker(values));
    }

    private sealed record ExperimentDraft(
        int Id, string? Name, string? Description, ExperimentStatus Status, bool NewUsersOnly, float Percentage, VariantDraft[] Variants, Audience Audience)
    {
        /// <summary>
        /// Array.ConvertAll keeps the arms in the order they were read, which matters because
        /// ChooseVariant adds up the weights in list order until the draw is reached.
        /// </summary>
        public Experiment Experiment(JsonElement[] values) =>
            new(Id, Name, Description, Status, NewUsersOnly, Percentage, Array.ConvertAll(Variants, v => v.Variant(values)), Audience.Checker(values));
    }

    /// <summary>A segment as read, its values by their place among the kept values.</summary>
    private readonly record struct SegmentDraft(int Id, string Type, int Values, string Option, string Condition)
    {
        public SegmentChecker Checker(JsonElement[] values)
        {
            JsonElement[]? items = null;
            // A negative position means there is no list and leaves items null, which
            // SegmentChecker receives as something other than the empty array an empty list gives.
            if (Values >= 0)
            {
                var list = values[Values];
                // Sized from the element's own length, so the loop below fills it exactly.
                items = new JsonElement[list.GetArrayLength()];
                var at = 0;
                foreach (var item in list.EnumerateArray())
                    items[at++] = item;
            }

            return new SegmentChecker(Id, Type, items, Option, Condition);
        }
    }

    /// <summary>An experiment's arm as read, its parameters' values by their place among the kept values.</summary>
    private sealed record VariantDraft(int Id, string? Name, float Percentage, (string Key, int Value, bool UseDefault)[] Parameters)
    {
        /// <summary>
        /// A position of -1, from an entry without "value", goes through ConfigReader.ValueAt like
        /// the rest instead of indexing the array directly.
        /// </summary>
        public ExperimentVariant Variant(JsonElement[] values) =>
            new(Id, Name, Percentage, Array.ConvertAll(Parameters, p => new ExperimentVariantParameter(p.Key, ConfigReader.ValueAt(values, p.Value), p.UseDefault)));
    }

    /// <summary>The "segments" and "performed_events" fields a condition and an experiment share.</summary>
    private struct Audience
    {
        private SegmentDraft[] _segments;
        private PerformedEventChecker[] _events;

        /// <summary>
        /// Gives both fields an empty array, so that Checker can convert them even if Read was
        /// never called.
        /// </summary>
        public Audience() => (_segments, _events) = ([], []);

        /// <summary>
        /// Changes the struct in place, so it must be called on the reader's own local variable; on
        /// a copy the arrays read would be lost. The struct is copied into the draft only after the
        /// loop.
        /// </summary>
        public void Read(ref ConfigReader reader, in ConfigObject fields, int index, int segmentsAt)
        {
            if (index == segmentsAt)
                _segments = fields.Array(ref reader, index, "segments", ReadSegment);
            else
                _events = fields.Array(ref reader, index, "performed_events", ReadPerformedEvent);
        }

        /// <summary>
        /// Only segments need the kept values; the event checkers were complete when read and are
        /// passed on as they are.
        /// </summary>
        public readonly ConditionsChecker Checker(JsonElement[] values) => new(Array.ConvertAll(_segments, s => s.Checker(values)), _events);
    }
}
