using BenchmarkDotNet.Attributes;
using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;
using Glimra.Testing;

namespace Glimra.Benchmarks.Sdk;

/// <summary>
/// The collector with a long queue (a device that was offline for a while): one save of the
/// event queue to the SQLite preferences, and one sending cycle against a loopback collector
/// that accepts everything. The yardstick of the cycle is a bare <see cref="HttpClient"/> POST of the
/// bodies one cycle sent, one after another, on the thread pool (off the host's loop).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class TallyrunQueueBenchmarks
{
    private DirectoryInfo _dir = null!;
    private SqlitePreferences _prefs = null!;
    private HeadlessHost _host = null!;
    private CorvelRuntime _sdk = null!;
    private LoopbackServer _server = null!;
    private LogCapture _log = null!;
    private readonly HttpClient _http = new();
    private List<RecordedRequest> _sent = [];

    [Params(10_000)]
    public int QueuedEvents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _log = Log.Capture();
        _dir = Directory.CreateTempSubdirectory("glimra-bench-");
        _prefs = SqlitePreferences.Open(new DataDirectory(_dir.FullName));
        _host = new HeadlessHost();
        _server = new LoopbackServer { DefaultResponse = LoopbackResponse.Json("{\"countryCode\":\"US\",\"city\":\"Denver\"}") };
        var device = new BenchDevice();
        _sdk = new CorvelRuntime(_host.Loop);
        Corvel.Configure(new CorvelSettings
        {
            Preferences = _prefs,
            DeviceInfo = device,
            AdvertisingIdSource = device,
            GeoServiceAddress = _server.BaseUrl,
            CollectorServiceAddress = _server.BaseUrl,
            ConfigServiceAddress = _server.BaseUrl,
        });
        _host.RunUntil(Corvel.Initialize("bench-token"));
        _server.DefaultResponse = LoopbackResponse.Empty();
        Tallyrun.Initialize();
        _host.RunUntil(_host.Loop.Delay(100));
        // The cycles measured here are started by hand; the collector's own loop must not take the queue.
        Tallyrun.StopDataCollecting();
        // The first cycle also sends the user properties the start queued; the yardstick posts what a measured cycle does.
        FillQueue();
        SendingCycle();
        FillQueue();
        var before = _server.Requests.Count;
        SendingCycle();
        _sent = [.. _server.Requests.Skip(before).Where(r => r.Method == "POST")];
        if (_sent.Count == 0)
            throw new InvalidOperationException("The cycle sent nothing.");
        FillQueue();
    }

    [IterationSetup(Target = nameof(SendingCycle))]
    public void RefillQueue() => FillQueue();

    [GlobalCleanup]
    public void Cleanup()
    {
        _sdk.Dispose();
        _server.Dispose();
        _http.Dispose();
        _host.Dispose();
        _prefs.Dispose();
        _dir.Delete(recursive: true);
        _log.Dispose();
    }

    [Benchmark]
    public void SaveEventQueue()
    {
        LoopPump.Run(_host.Loop, TallyrunStorage.SaveEvents());
        if (TallyrunStorage.Events.Count != QueuedEvents)
            throw new InvalidOperationException("The queue is not full.");
    }

    [Benchmark]
    public void SendingCycle()
    {
        LoopPump.Run(_host.Loop, Tallyrun.CollectData());
        if (TallyrunStorage.Events.Count != 0)
            throw new InvalidOperationException("The cycle did not deliver the queue.");
    }

    private static readonly string[] ContentHeaders = ["Content-Type", "Content-Encoding"];

    [Benchmark]
    public void BarePostYardstick() => Task.Run(async () =>
    {
        foreach (var request in _sent)
        {
            using var content = new ByteArrayContent(request.Body);
            foreach (var name in ContentHeaders)
            {
                if (request.Header(name) is { } value)
                    content.Headers.TryAddWithoutValidation(name, value);
            }

            using var response = await _http.PostAsync(new Uri(_server.BaseUrl + request.Target), content).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
        }
    }).GetAwaiter().GetResult();

    private void FillQueue()
    {
        for (var i = TallyrunStorage.Events.Count; i < QueuedEvents; i++)
        {
            // A millisecond apart, as events are tracked in life; within one millisecond their keys grow.
            _host.Clock.Advance(TimeSpan.FromMilliseconds(1));
            Tallyrun.TrackEvent("picture_generated", new Dictionary<string, object?>
            {
                ["category"] = "watercolor",
                ["prompt_length"] = 42,
                ["with_photo"] = i % 2 == 0,
                ["session_number"] = 3,
            });
        }

        // The delayed saves of the fill run here, not inside a measured operation.
        _host.Clock.Advance(TimeSpan.FromSeconds(1));
        _host.Loop.Tick();
    }
}
