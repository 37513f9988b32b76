/*
 * Checks how EventsBodies.Next joins stored event records into one JSON request body. Each test
 * fills a MemoryRecordQueue, builds a body behind the shared header and compares its text with the
 * events' own WriteWireForm output or with a literal. The stored form and the wire form use
 * different field names, so the body is a translation and not a copy. A malformed record is left
 * out with a warning, yet still counts in the position the body reaches.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;

namespace Glimra.Tests.Sdk;

/// <summary>A body carries each stored event exactly as the event's own wire form writes it from its values.</summary>
public sealed class EventsBodiesTests
{
    /// <summary>
    /// The header stops inside the open events array, as {"device_id":"d-1","events":[ does, so a
    /// complete body is the header, the comma-joined events and a closing "]}".
    /// </summary>
    private static readonly byte[] Header = EventsBodies.Header([new("device_id", "d-1")]);

    /// <summary>
    /// The values sit where two JSON writers could differ: escapes, surrogate pairs, the ends of
    /// the integer and double ranges, and NaN and infinity, which JSON numbers cannot express. The
    /// kind also becomes part of the first event's name.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>?> Events() => new()
    {
        { "no parameters", null },
        { "empty", new() },
        { "text", new() { ["s"] = "plain words", ["q"] = "\"quoted\" \\ back/slash", ["ctl"] = "tab\tline\nnul\0" } },
        { "text beyond ASCII", new() { ["é"] = "café", ["emoji"] = "\ud83d\ude00", ["html"] = "<a href='x'>&amp;</a>+`", ["rtl"] = "\u05e9\u05dc\u05d5\u05dd" } },
        { "integers", new() { ["zero"] = 0, ["neg"] = -17, ["int"] = int.MaxValue, ["long"] = long.MinValue, ["byte"] = (byte)7 } },
        { "fractions", new() { ["half"] = 0.5, ["third"] = 1.0 / 3, ["tiny"] = 5e-324, ["big"] = 1.7976931348623157e308, ["float"] = 0.1f, ["whole"] = 3.0 } },
        { "not finite", new() { ["nan"] = double.NaN, ["inf"] = float.PositiveInfinity } },
        { "booleans and none", new() { ["yes"] = true, ["no"] = false, ["none"] = null } },
        { "structures", new() { ["map"] = new Dictionary<string, object?> { ["a"] = 1, ["b"] = new List<object?> { "x", 2.5, null, true } }, ["list"] = new[] { 1, 2, 3 }, ["nested"] = new List<object?> { new Dictionary<string, object?>() } } },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void ABodyCarriesEachEventAsItsWireFormWritesIt(string kind, Dictionary<string, object?>? parameters)
    {
        // Names with each printable ASCII character: those the writer escapes and those it leaves.
        EventData[] events =
        [
            new("first_" + kind, SdkJson.ToObject(parameters), 1_700_000_000_123),
            new("sécond \"one\"", SdkJson.ToObject(parameters), 1),
            .. Enumerable.Range(0x20, 0x5f).Select(c => new EventData($"n{(char)c}n", SdkJson.ToObject(parameters), -c)),
        ];
        var store = new MemoryRecordQueue();
        // Records are stored with WriteTo, while the expected text comes from WriteWireForm, so
        // the comparison covers the translation between the two.
        store.Append([.. events.Select((e, i) => ($"k{i}", Written(e.WriteTo)))]);

        var body = EventsBodies.Next(store, Header, 0, events.Length, 1 << 20);

        var expected = Encoding.UTF8.GetString(Header) + string.Join(",", events.Select(e => Written(e.WriteWireForm))) + "]}";
        Assert.NotNull(body);
        Assert.Equal(expected, Encoding.UTF8.GetString(body.Json));
        // Two named events and one for each of the 95 characters from 0x20 to 0x7E make 97, for
        // the position reached and the event count alike.
        Assert.Equal(((long)events.Length, events.Length), (body.Through, body.Events));
    }

    [Fact]
    public void TheWireFormIsTheCollectorsFieldsInOrder()
    {
        var store = new MemoryRecordQueue();
        store.Append([("k", """{"Name":"app_open","Params":{"n":2,"s":"\u00E9"},"Timestamp":42}""")]);

        var body = EventsBodies.Next(store, Header, 0, 1, 1 << 20)!;

        Assert.Equal("""{"device_id":"d-1","events":[{"event_name":"app_open","event_params":{"n":2,"s":"\u00E9"},"event_time_ms":42}]}""", Encoding.UTF8.GetString(body.Json));
        Assert.Equal("app_open", body.LoneEvent);
    }

    /// <summary>
    /// The rows break the JSON syntax, add text after the object, use an array, or give a name or
    /// timestamp that is missing or of the wrong type. The last row is broken only inside its
    /// parameters.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"Name":"a","Timestamp":1""")]
    [InlineData("""{"Name":"a","Timestamp":1} 2""")]
    [InlineData("""["Name","a"]""")]
    [InlineData("""{"Params":{},"Timestamp":1}""")]
    [InlineData("""{"Name":5,"Timestamp":1}""")]
    [InlineData("""{"Name":"a"}""")]
    [InlineData("""{"Name":"a","Timestamp":1.5}""")]
    [InlineData("""{"Name":"a","Timestamp":"1"}""")]
    [InlineData("""{"Name":"a","Params":{"x":[1,}},"Timestamp":1}""")]
    public void AStoredEntryThatIsNoEventIsDroppedAndTheNextStillGoes(string stored)
    {
        using var log = Log.Capture();
        var store = new MemoryRecordQueue();
        // Parameters that are not an object do not make the second record malformed; it goes out
        // with null in their place.
        store.Append([("k0", stored), ("k1", """{"Name":"b","Params":"not an object","Timestamp":2}""")]);

        var body = EventsBodies.Next(store, Header, 0, 2, 1 << 20)!;

        Assert.EndsWith("""[{"event_name":"b","event_params":null,"event_time_ms":2}]}""", Encoding.UTF8.GetString(body.Json), StringComparison.Ordinal);
        // Through is 2 because the dropped record is passed over as well, while only one event is
        // in the body.
        Assert.Equal((2L, 1), (body.Through, body.Events));
        Assert.True(log.Contains(LogLevel.Warning, "a stored event is malformed"));
    }

    private static string Written(Action<Utf8JsonWriter> write)
    {
        // The writer buffers its output and flushes on disposal, so the text is read after the
        // using block has ended.
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
            write(writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
