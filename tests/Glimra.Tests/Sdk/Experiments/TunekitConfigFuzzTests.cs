/*
 * Runs two property tests of 10,000 cases against the configuration reader and the resolvers. One
 * applies up to four random edits to the sample, the other feeds raw bytes or unrelated JSON, and
 * both end in ReadAndResolve. That method decodes, parses, resolves conditions and then
 * experiments, and reads the chosen values; an exception outside its filters fails the case.
 * Random choices derive from generated seeds or from the input's length, so a failing input can be
 * replayed.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CorvelSdk;
using FsCheck;
using FsCheck.Fluent;

namespace Glimra.Tests.Sdk.Experiments;

/// <summary>
/// Generated configurations, mostly the sample with a few edits, read and resolved: the only way
/// to fail is the reader's own error, never a crash.
/// </summary>
public class TunekitConfigFuzzTests
{
    private static readonly string[] _texts =
        ["", "running", "collecting", "skipped", "numeric", "string", "version", "set", "not_set", "=", "!=", "<", ">=",
         "contains", "2147483648.1", "1.2.3.4", "os", "session_number", "picture_generated", "bannerEnabled", "\u0661.2", "ÿ\0"];

    private static readonly Config _config = Config.QuickThrowOnFailure.WithMaxTest(10_000);

    private enum Edit
    {
        Remove,
        Replace,
        DuplicateElement,
        AddUnknownField,
    }

    [Fact]
    public void EditedConfigurationsReadAndResolveOrFailWithTheReadersError()
    {
        var step = Gen.Zip(
            Gen.Zip(Gen.Elements(Enum.GetValues<Edit>()), Gen.Choose(0, int.MaxValue)),
            Gen.Choose(0, int.MaxValue),
            (what, seed) => new EditStep(what.Item1, what.Item2, seed));
        // Longer scripts are cut to four steps, and an empty one leaves the sample unedited.
        var edits = Gen.ArrayOf(step).Select(list => list.Take(4).ToArray());

        Check.One(_config, Prop.ForAll(edits.ToArbitrary(), script =>
        {
            var root = SampleConfig.Node();
            foreach (var edit in script)
                Apply(root, edit);
            // All is true for an empty script as well, so the untouched sample must also resolve
            // without an error.
            ReadAndResolve(Encoding.UTF8.GetBytes(root.ToJsonString()), onlyUnknownFields: script.All(s => s.Edit == Edit.AddUnknownField));
        }));
    }

    [Fact]
    public void ArbitraryJsonAndBytesFailWithTheReadersError()
    {
        var bytes = Gen.OneOf(
            Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b)),
            Gen.Choose(0, int.MaxValue).Select(seed => Encoding.UTF8.GetBytes(RandomJson(new Random(seed), 4)?.ToJsonString() ?? "null")));

        Check.One(_config, Prop.ForAll(bytes.ToArbitrary(), body => ReadAndResolve(body, onlyUnknownFields: false)));
    }

    private static void ReadAndResolve(byte[] body, bool onlyUnknownFields)
    {
        TunekitConfigData data;
        try
        {
            // The strict decoder throws on malformed UTF-8 instead of putting in replacement
            // characters, which would hide the bad bytes from the test.
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body);
            data = TunekitConfigParser.Parse(TunekitConfigParser.ReadJson(text));
        }
        catch (Exception error) when (!onlyUnknownFields && error is InvalidDataException or JsonException or DecoderFallbackException)
        {
            // The filter's "or" joins exception types within one pattern, so onlyUnknownFields
            // switches off the whole list: when a script only adds extra fields, an exception from
            // reading fails the case.
            return;
        }

        try
        {
            var audience = TestAudience.Of(new() { ["session_number"] = 3 }, new() { ["picture_generated"] = 2 });
            new ConditionsResolver(data.Conditions).ResolveConditions(data.Parameters, audience);
            // Seeding from the body's length gives equal input equal draws, which keeps shrinking
            // and replay stable.
            var random = new SeededRandom(body.Length);
            new ExperimentsResolver(data.Experiments, new MemoryExperimentStore { IsFirstLaunch = true }, random)
                .ResolveExperiments(data.ParametersByKey, audience);
            // The four conversions run just to see whether they throw, whatever JSON kind the
            // chosen value has.
            foreach (var parameter in data.Parameters)
                _ = (parameter.SelectedVariant.LongValue, parameter.SelectedVariant.DoubleValue, parameter.SelectedVariant.BoolValue, parameter.SelectedVariant.StringValue);
        }
        catch (InvalidDataException) when (!onlyUnknownFields)
        {
            // evaluation errors: a null among segment values, a version component too large, no variants
        }
    }

    private static void Apply(JsonObject root, EditStep step)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // The list holds at least the root, so the remainder is a valid index. An edit that does
        // not suit the node, such as removing the root or duplicating something outside an array,
        // matches no case and changes nothing.
        var node = nodes[step.At % nodes.Count];
        var seed = step.Seed;
        var random = new Random(seed);
        switch (step.Edit)
        {
            case Edit.Remove when node.Parent is JsonObject owner:
                owner.Remove(node.GetPropertyName());
                break;
            case Edit.Remove when node.Parent is JsonArray list:
                list.Remove(node);
                break;
            case Edit.Replace when node.Parent is JsonObject owner:
                owner[node.GetPropertyName()] = RandomJson(random, 2);
                break;
            case Edit.Replace when node.Parent is JsonArray list:
                list[list.IndexOf(node)] = RandomJson(random, 2);
                break;
            case Edit.DuplicateElement when node.Parent is JsonArray list:
                // A node can have only one parent, so adding the same instance again would throw;
                // the clone has none.
                list.Add(node.DeepClone());
                break;
            case Edit.AddUnknownField when node is JsonObject owner:
                owner["x_" + seed] = RandomJson(random, 2);
                break;
        }
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject owner)
        {
            foreach (var (_, child) in owner)
            {
                // A JSON null is a null reference here, with no parent to edit it through, so it
                // is left out of the list.
                if (child is not null)
                    Collect(child, into);
            }
        }
        else if (node is JsonArray list)
        {
            foreach (var child in list)
            {
                if (child is not null)
                    Collect(child, into);
            }
        }
    }

    private static JsonNode? RandomJson(Random random, int depth)
    {
        // At depth 0 only the eight scalar cases can come up, which ends the recursion.
        switch (random.Next(depth > 0 ? 10 : 8))
        {
            case 0: return null;
            case 1: return random.Next(2) == 0;
            case 2: return random.Next(-3, 300);
            // Yields 2147483647 to 2147483649, on both sides of the int limit.
            case 3: return (long)int.MaxValue + random.Next(0, 3);
            case 4: return Math.Round(random.NextDouble() * 200 - 50, 2);
            case 5:
            case 6:
            case 7: return _texts[random.Next(_texts.Length)];
            case 8:
                var list = new JsonArray();
                for (var i = random.Next(4); i > 0; i--)
                    list.Add(RandomJson(random, depth - 1));
                return list;
            default:
                var owner = new JsonObject();
                for (var i = random.Next(4); i > 0; i--)
                    owner[_texts[random.Next(_texts.Length)]] = RandomJson(random, depth - 1);
                return owner;
        }
    }

    private readonly record struct EditStep(Edit Edit, int At, int Seed);

    private sealed class SeededRandom(int seed) : IUniformRandom
    {
        private readonly Random _random = new(seed);

        public float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();
    }
}
