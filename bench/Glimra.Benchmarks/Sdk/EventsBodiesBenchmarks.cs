/*
 * Measures how fast queued events become request bodies, against a plain copy of the same texts.
 * Setup serializes the events into the in-memory store once, and both benchmarks then walk that
 * store from position 0. Each returns its byte total, so the work has a used result.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using CorvelSdk;
using Glimra.Engine.Storage;

namespace Glimra.Benchmarks.Sdk;

/// <summary>
/// The collector's bodies of 10,000 queued events, written from the store alone (no request, no
/// store writes). The yardstick is the least any body needs: each stored text's UTF-8 copied into one buffer.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EventsBodiesBenchmarks
{
    private const int kEvents = 10_000;
    private readonly MemoryRecordQueue _store = new();
    private readonly ArrayBufferWriter<byte> _copy = new();
    private byte[] _header = [];

    [GlobalSetup]
    public void Setup()
    {
        _header = EventsBodies.Header([new("device_id", "bench-device"), new("session_id", "bench-session")]);
        var buffer = new ArrayBufferWriter<byte>();
        var records = new List<(string, string)>(kEvents);
        for (var i = 0; i < kEvents; i++)
        {
            var parameters = SdkJson.ToObject(new Dictionary<string, object?>
            {
                ["category"] = "watercolor",
                ["prompt_length"] = 42,
                ["with_photo"] = i % 2 == 0,
                ["session_number"] = 3,
            });
            // The buffer is shared by all events; without the reset each text would also hold the
            // ones before it.
            buffer.ResetWrittenCount();
            // Disposing the writer flushes its JSON into the buffer, so this must end before
            // WrittenSpan is read.
            using (var writer = new Utf8JsonWriter(buffer))
                new EventData("picture_generated", parameters, 1_767_000_000_000 + i).WriteTo(writer);
            records.Add(($"k{i:D6}", Encoding.UTF8.GetString(buffer.WrittenSpan)));
        }

        _store.Append(records);
    }

    [Benchmark]
    public int WriteBodies()
    {
        var (after, bytes) = (0L, 0);
        // Each body's Through becomes the next starting point, until Next returns null.
        while (EventsBodies.Next(_store, _header, after, kEvents, TallyrunState.kMaxBatchBytes) is { } body)
            (after, bytes) = (body.Through, bytes + body.Json.Length);
        return bytes;
    }

    [Benchmark(Baseline = true)]
    public int CopyStoredTextsYardstick()
    {
        _copy.ResetWrittenCount();
        // Reserves the worst-case UTF-8 size, then advances only by the bytes really written.
        foreach (var record in _store.Read(0, kEvents))
            _copy.Advance(Encoding.UTF8.GetBytes(record.Text, _copy.GetSpan(Encoding.UTF8.GetMaxByteCount(record.Text.Length))));
        return _copy.WrittenCount;
    }
}
